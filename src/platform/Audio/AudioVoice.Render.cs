/*
 * Mixes one voice into an output buffer, resampling its clip and applying volume, mute, fade and
 * scheduled start and end. Render runs first, under the mixer's lock, and leaves a copy of the
 * played samples and their range in the tap fields. DeliverTap then passes that range to the
 * callback without the lock, so it must follow the Render whose frames it delivers.
 */
namespace Wishreel.Platform.Audio;

public sealed partial class AudioVoice
{
    private float[] _tapBuffer = [];
    private int _tapFirst;
    private int _tapFrames;
    private Action<float[], int, int>? _tapToCall;

    /// <summary>
    /// Adds this voice to <paramref name="output"/>, whose first frame is output
    /// frame <paramref name="firstFrame"/>. Runs under the mixer's lock.
    /// </summary>
    internal void Render(Span<float> output, long firstFrame, int frames)
    {
        // Reset before the early returns below, so a voice that plays nothing in this mix delivers
        // nothing.
        _tapFrames = 0;
        _tapToCall = _tap;

        var from = 0;
        if (_state == State.Scheduled)
        {
            var startsAt = _startFrame!.Value - firstFrame;
            if (startsAt >= frames)
            {
                return;
            }

            // With a start at frame 1000 and a buffer beginning at 900, playing begins at index
            // 100; a start already past gives 0.
            from = (int)Math.Max(0, startsAt);
            _state = State.Playing;
            _startFrame = null;
        }

        if (_state != State.Playing || _clip is not { Frames: > 0 } clip)
        {
            return;
        }

        var to = frames;
        if (_endFrame is { } end)
        {
            var endsAt = end - firstFrame;
            if (endsAt <= from)
            {
                StopLocked();
                return;
            }

            to = (int)Math.Min(frames, endsAt);
        }

        var channels = _mixer.Channels;
        if (_tapToCall is not null && _tapBuffer.Length < output.Length)
        {
            // Grows only; samples outside the range set at the end of Render may be stale.
            _tapBuffer = new float[output.Length];
        }

        // Clip frames per output frame: a 22050 Hz clip in a 44100 Hz mix advances 0.5 each time.
        var step = (double)clip.SampleRate / _mixer.SampleRate;
        var gain = _mute ? 0f : _volume;
        var played = from;
        for (var f = from; f < to; f++)
        {
            if (_position >= clip.Frames)
            {
                if (!_loop)
                {
                    break;
                }

                // The remainder keeps the fractional overshoot, so the loop does not drift: 100.5
                // in a 100-frame clip becomes 0.5.
                _position %= clip.Frames;
            }

            var frameGain = _fadeStart is { } fadeFrom ? gain * FadeGain(firstFrame + f - fadeFrom) : gain;
            for (var c = 0; c < channels; c++)
            {
                var sample = SampleAt(clip, _position, c, channels) * frameGain;
                if (!_unheard)
                {
                    output[(f * channels) + c] += sample;
                }

                if (_tapToCall is not null)
                {
                    _tapBuffer[(f * channels) + c] = sample;
                }
            }

            _position += step;
            played = f + 1;
        }

        if (_tapToCall is not null)
        {
            _tapFirst = from;
            _tapFrames = played - from;
        }

        // Stops within this mix when the clip ran out early, the scheduled end falls inside or at
        // the buffer's edge, or the last frame used up the clip. StopLocked leaves the tap fields
        // alone, so the final frames are still delivered.
        if (played < to || (_endFrame is { } stopAt && firstFrame + to >= stopAt) || PlayedToEnd(clip))
        {
            StopLocked();
        }
    }

    /// <summary>Hands the frames rendered in the last mix to the tap, outside the mixer's lock.</summary>
    internal void DeliverTap()
    {
        if (_tapToCall is not null && _tapFrames > 0)
        {
            // The offset counts samples but the length counts frames.
            _tapToCall(_tapBuffer, _tapFirst * _mixer.Channels, _tapFrames);
        }

        _tapToCall = null;
    }

    /// <summary>1 before the fade, falling in a straight line to 0 over its length, 0 after.</summary>
    private float FadeGain(long intoFade) =>
        intoFade <= 0 ? 1f : intoFade >= _fadeFrames ? 0f : 1f - ((float)intoFade / _fadeFrames);

    private bool PlayedToEnd(AudioClip clip) => !_loop && _position >= clip.Frames;

    /// <summary>Linear interpolation between neighbouring frames; mono feeds every channel, stereo into mono is averaged.</summary>
    private float SampleAt(AudioClip clip, double position, int channel, int outChannels)
    {
        var i = (int)position;
        var frac = (float)(position - i);
        // The last frame blends into the first when looping, otherwise with itself.
        var next = i + 1 < clip.Frames ? i + 1 : (_loop ? 0 : i);

        if (outChannels > 1 || clip.Channels == 1)
        {
            // Output channels beyond the clip's own repeat its last one.
            var ch = Math.Min(channel, clip.Channels - 1);
            return Lerp(clip.Samples[(i * clip.Channels) + ch], clip.Samples[(next * clip.Channels) + ch], frac);
        }

        var sum = 0f;
        for (var c = 0; c < clip.Channels; c++)
        {
            sum += Lerp(clip.Samples[(i * clip.Channels) + c], clip.Samples[(next * clip.Channels) + c], frac);
        }

        return sum / clip.Channels;
    }

    private static float Lerp(float a, float b, float t) => t == 0f ? a : a + ((b - a) * t);
}
