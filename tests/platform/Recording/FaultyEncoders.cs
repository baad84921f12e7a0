using Wishreel.Platform.Recording;

namespace Wishreel.Tests.Platform.Recording;

/// <summary>
/// The counting encoders with the faults a real encoder meets: a refusal (ffmpeg missing), death
/// after some frames (a killed encoder, a full disk) and a finish that fails. Each fault is for
/// the next recording only.
/// </summary>
public sealed class FaultyEncoders : MemoryVideoEncoders
{
    /// <summary>When set, the next recording is refused with this message, as when ffmpeg is missing.</summary>
    public string? RefuseNextOpen { get; set; }

    /// <summary>When set, the next encoder dies after taking that many frames.</summary>
    public int? DieNextAfterFrames { get; set; }

    /// <summary>When set, the next encoder opened fails with this message once it is finished.</summary>
    public string? FailNextFinish { get; set; }

    public override IVideoEncoder Open(RecorderSettings settings, string finalPath)
    {
        if (RefuseNextOpen is { } refusal)
        {
            RefuseNextOpen = null;
            throw new RecordingException(refusal);
        }
        var counting = (MemoryVideoEncoder)base.Open(settings, finalPath);
        var encoder = new FaultyEncoder(counting, DieNextAfterFrames, FailNextFinish);
        DieNextAfterFrames = null;
        FailNextFinish = null;
        return encoder;
    }

    private sealed class FaultyEncoder(MemoryVideoEncoder counting, int? dieAfterFrames, string? failOnFinish) : IVideoEncoder
    {
        private volatile string? _failure;

        public string? Failure => _failure;

        public byte[] RentFrame() => counting.RentFrame();

        public void SubmitFrame(byte[] rgba)
        {
            if (_failure != null)
                return;
            counting.SubmitFrame(rgba);
            if (counting.Frames >= dieAfterFrames)
                _failure = "The video encoder stopped unexpectedly.";
        }

        public void SubmitAudio(ReadOnlySpan<float> interleaved)
        {
            if (_failure == null)
                counting.SubmitAudio(interleaved);
        }

        public void Finish()
        {
            if (_failure == null && failOnFinish != null)
                _failure = failOnFinish;
            if (_failure != null)
                throw new RecordingException(_failure);
            counting.Finish();
        }

        public void Abort() => counting.Abort();

        public void Dispose() => counting.Dispose();
    }
}
