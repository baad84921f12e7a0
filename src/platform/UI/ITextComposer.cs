using System.Text;

namespace Wishreel.Platform.UI;

/// <summary>
/// Puts typed text in Unicode normal form C, so a letter typed as a base and an accent is stored,
/// bound and recorded as the one letter it reads as.
/// </summary>
public interface ITextComposer
{
    string Compose(string text);
}

/// <summary>The runtime's own normalisation: the headless form (it leaves text as it is when the runtime has no Unicode data).</summary>
public sealed class RuntimeTextComposer : ITextComposer
{
    public string Compose(string text) => text.IsNormalized(NormalizationForm.FormC) ? text : text.Normalize(NormalizationForm.FormC);
}
