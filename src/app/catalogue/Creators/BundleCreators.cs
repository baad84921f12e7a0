namespace Wishreel.App.Catalogue.Creators;

// One creator per category scene, by category index; they differ only in the category they serve.

public sealed class InvitBundleCreate() : TemplateCreator(0);

public sealed class LoveBundleCreate() : TemplateCreator(1);

public sealed class ProfsBundleCreate() : TemplateCreator(2);

public sealed class BdayBundleCreate() : TemplateCreator(3);

public sealed class KidsBundleCreate() : TemplateCreator(4);

public sealed class EmotBundleCreate() : TemplateCreator(5);

public sealed class FestBundleCreate() : TemplateCreator(6);
