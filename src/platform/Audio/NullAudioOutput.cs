using System.Diagnostics;

namespace Wishreel.Platform.Audio;

/// <summary>
/// The output for machines without a sound device: a background thread that
/// consumes the mix at real-time pace and discards it, so the audio clock,
/// scheduled sounds and recordings behave as with a device. After a stall it
/// catches up by at most <see cref="MaxCatchUp"/> and lets the rest go, as a
/// device that underran would.
/// </summary>
public sealed class NullAudioOutput : AudioOutputThread
{
    public static readonly TimeSpan Block = TimeSpan.FromMilliseconds(10);

    public static readonly TimeSpan MaxCatchUp = TimeSpan.FromMilliseconds(100);

    public override string Name => "null";

    public override bool IsDevice => false;

    protected override void Run(AudioMixer mixer)
    {
        var blockFrames = Math.Max(1, (int)(mixer.SampleRate * Block.TotalSeconds));
        var maxLag = (long)(mixer.SampleRate * MaxCatchUp.TotalSeconds);
        var buffer = new float[blockFrames * mixer.Channels];
        var clock = Stopwatch.StartNew();
        long consumed = 0;

        while (Running)
        {
            var due = (long)(clock.Elapsed.TotalSeconds * mixer.SampleRate);
            if (mixer.ExternallyClocked)
            {
                // Someone else drives the clock; start afresh when they hand it back.
                consumed = due;
                Thread.Sleep(Block);
                continue;
            }

            consumed = Math.Max(consumed, due - maxLag);
            while (consumed + blockFrames <= due && Running)
            {
                mixer.Mix(buffer);
                consumed += blockFrames;
            }

            Thread.Sleep(Block / 2);
        }
    }
}
