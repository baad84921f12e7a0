namespace Wishreel.Desktop.Render;

/// <summary>One video per row of a guest list.</summary>
public static class BatchRun
{
    public static int Run(RenderOptions o, string bundles) =>
        throw new RenderException(RenderExit.Usage, "--batch is not ready yet");
}
