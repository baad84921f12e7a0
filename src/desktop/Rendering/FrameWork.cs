using System.Diagnostics;

namespace Wishreel.Desktop.Rendering;

/// <summary>
/// What the renderer did beyond drawing in the current frame: pictures sent to the GPU, glyphs
/// drawn into the atlas and texts shaped, with their time. The frame figures read and reset it.
/// </summary>
public sealed class FrameWork
{
    public int Uploads;
    public long UploadTicks;
    public int Glyphs;

    /// <summary>Glyphs sent to their page at once, which makes the driver finish what is queued first.</summary>
    public int GlyphsSentAtOnce;
    public long GlyphTicks;
    public int Shaped;
    public long ShapeTicks;
    public long RenderTicks;

    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public void Reset()
    {
        Uploads = Glyphs = GlyphsSentAtOnce = Shaped = 0;
        UploadTicks = GlyphTicks = ShapeTicks = RenderTicks = 0;
    }
}
