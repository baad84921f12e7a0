using System.Diagnostics;
using Wishreel.Desktop.Rendering;

namespace Wishreel.Desktop.Hosting;

/// <summary>
/// Takes one frame apart for the frame figures: the time to the end of the game step, of the blit
/// and of the buffer swap, the renderer's own share of the step, and the collections, pause time
/// and main-thread allocation that fell inside the frame.
/// </summary>
public sealed class FrameProbe(FrameWork work)
{
    private long _start, _stepped, _presented;
    private int _gen0, _gen2;
    private TimeSpan _pause;
    private long _allocated, _allocatedAll;

    public void Begin()
    {
        work.Reset();
        _gen0 = GC.CollectionCount(0);
        _gen2 = GC.CollectionCount(2);
        _pause = GC.GetTotalPauseDuration();
        _allocated = GC.GetAllocatedBytesForCurrentThread();
        _allocatedAll = GC.GetTotalAllocatedBytes();
        _start = _stepped = _presented = Stopwatch.GetTimestamp();
    }

    public void Stepped() => _stepped = _presented = Stopwatch.GetTimestamp();

    public void Presented() => _presented = Stopwatch.GetTimestamp();

    /// <summary>Call once the frame is on screen (or was left off it).</summary>
    public FrameSample End()
    {
        long end = Stopwatch.GetTimestamp();
        double render = FrameWork.Milliseconds(work.RenderTicks);
        return new FrameSample(
            TotalMs: FrameWork.Milliseconds(end - _start),
            StepMs: FrameWork.Milliseconds(_stepped - _start) - render,
            RenderMs: render,
            PresentMs: FrameWork.Milliseconds(_presented - _stepped),
            SwapMs: FrameWork.Milliseconds(end - _presented),
            // Every collection counts gen 0 too, so its count is the number of collections.
            Collections: GC.CollectionCount(0) - _gen0,
            Gen2Collections: GC.CollectionCount(2) - _gen2,
            GcPauseMs: (GC.GetTotalPauseDuration() - _pause).TotalMilliseconds,
            AllocatedBytes: GC.GetAllocatedBytesForCurrentThread() - _allocated,
            AllThreadsAllocatedBytes: GC.GetTotalAllocatedBytes() - _allocatedAll,
            Uploads: work.Uploads,
            UploadMs: FrameWork.Milliseconds(work.UploadTicks),
            Glyphs: work.Glyphs,
            GlyphsSentAtOnce: work.GlyphsSentAtOnce,
            GlyphMs: FrameWork.Milliseconds(work.GlyphTicks),
            Shaped: work.Shaped,
            ShapeMs: FrameWork.Milliseconds(work.ShapeTicks));
    }
}
