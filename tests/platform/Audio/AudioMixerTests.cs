/*
 * Mixes known clips by hand and compares the output with the exact samples expected, frame by
 * frame. A test creates a voice on the shared _mixer, sets its clip and state, then pulls sound
 * with MixFrames or Mix, which also moves the mixer's clock. Voices and clock keep their positions
 * between pulls, so the order of calls inside a test matters. The last two tests cover who drives
 * the clock: an output, or a recorder that sets ExternallyClocked.
 */
using Wishreel.Platform.Audio;

namespace Wishreel.Tests.Platform.Audio;

public sealed class AudioMixerTests
{
    private const int Rate = 44100;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the mixer starts with no
    /// voices and its clock at zero.
    /// </summary>
    private readonly AudioMixer _mixer = new(Rate, 2);

    /// <summary>A mono clip whose sample i is i / frames, so a played sample tells the position it came from.</summary>
    private static AudioClip Ramp(int frames, int rate = Rate) =>
        AudioClip.FromSamples("ramp", rate, 1, Enumerable.Range(0, frames).Select(i => (float)i / frames).ToArray());

    private static AudioClip Constant(int frames, float value, int rate = Rate, int channels = 1) =>
        AudioClip.FromSamples("constant", rate, channels, Enumerable.Repeat(value, frames * channels).ToArray());

    /// <summary>
    /// Returns interleaved stereo: frame f is at f * 2 (left) and f * 2 + 1 (right). The last block
    /// is cut to what remains, so 1000 frames in blocks of 512 are mixed as 512 and 488. Each call
    /// continues where the mixer stood.
    /// </summary>
    private float[] MixFrames(int frames, int block = 512)
    {
        var all = new float[frames * 2];
        for (var at = 0; at < frames; at += block)
        {
            _mixer.Mix(all.AsSpan(at * 2, Math.Min(block, frames - at) * 2));
        }

        return all;
    }

    [Fact]
    public void The_clock_counts_exactly_the_frames_mixed()
    {
        // The voice is never played: the clock must advance with silence too, and an empty buffer
        // must leave it unchanged.
        _mixer.CreateVoice().Clip = Ramp(100);
        var total = 0L;
        foreach (var frames in new[] { 1, 441, 512, 0, 4096, 7 })
        {
            _mixer.Mix(new float[frames * 2]);
            total += frames;
            Assert.Equal(total, _mixer.FramesProduced);
        }

        Assert.Equal((double)total / Rate, _mixer.Clock);
        // Three floats are one and a half stereo frames, which Mix refuses.
        Assert.Throws<ArgumentException>(() => _mixer.Mix(new float[3]));
    }

    [Fact]
    public void Play_pause_stop_and_seek_keep_their_positions()
    {
        var clip = Ramp(Rate);
        var voice = _mixer.CreateVoice();
        voice.Clip = clip;

        voice.Play();
        MixFrames(4410);
        Assert.Equal(0.1, voice.Time, 9);

        voice.Pause();
        Assert.False(voice.IsPlaying);
        // A paused voice gives silence and holds its position while the mixer goes on.
        Assert.All(MixFrames(1000), s => Assert.Equal(0f, s));
        Assert.Equal(0.1, voice.Time, 9);

        voice.Play();
        var resumed = MixFrames(1);
        // 4410 frames were played before the pause, so the next sample must be number 4410, with
        // none skipped or repeated.
        Assert.Equal(clip.Samples[4410], resumed[0]);

        voice.Time = 0.5;
        Assert.Equal(clip.Samples[Rate / 2], MixFrames(1)[1]);

        voice.Stop();
        Assert.Equal(0, voice.Time);
        voice.Play();
        Assert.Equal(clip.Samples[0], MixFrames(1)[0]);

        // A seek outside the clip is clamped to its length or to zero.
        voice.Time = 99;
        Assert.Equal(clip.Length, voice.Time);
        voice.Time = -1;
        Assert.Equal(0, voice.Time);
    }

    [Fact]
    public void A_clip_that_ends_stops_and_rewinds_and_a_loop_wraps()
    {
        var voice = _mixer.CreateVoice();
        voice.Clip = Ramp(300);
        voice.Play();
        var once = MixFrames(1000);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.Time);
        // The 300 frames fill the first 600 floats; all after them must be silent.
        Assert.All(once.Skip(600), s => Assert.Equal(0f, s));

        voice.Loop = true;
        voice.Play();
        var looped = MixFrames(1000);
        Assert.True(voice.IsPlaying);
        // Frame 0 of the ramp is zero, like silence, so frame 1 is compared with frame 301, which
        // is frame 1 of the second round.
        Assert.Equal(looped[2], looped[(300 * 2) + 2]);
    }

    /// <summary>
    /// The starts cover the first frame, the middle of a block (1237 is 213 frames into the third),
    /// an exact block edge (1536 is 3 * 512), one-frame blocks and a block larger than the start.
    /// </summary>
    [Theory]
    [InlineData(0, 512)]
    [InlineData(1237, 512)]
    [InlineData(1536, 512)]
    [InlineData(777, 1)]
    [InlineData(3001, 4096)]
    public void A_scheduled_start_and_end_fall_on_their_exact_frames(int startFrame, int block)
    {
        // Only the first sample sounds, so the first non-zero output marks the start frame.
        var click = AudioClip.FromSamples("click", Rate, 1, [1f, 0f, 0f, 0f]);
        var voice = _mixer.CreateVoice();
        voice.Clip = click;
        voice.PlayScheduled((double)startFrame / Rate);
        Assert.True(voice.IsPlaying);

        var output = MixFrames(startFrame + 5000, block);

        Assert.Equal(startFrame * 2, Array.FindIndex(output, s => s != 0f));

        var tone = _mixer.CreateVoice();
        _mixer.Remove(voice);
        tone.Clip = Constant(Rate, 0.5f);
        var from = (int)_mixer.FramesProduced + startFrame;
        tone.PlayScheduled(_mixer.Clock + ((double)startFrame / Rate));
        tone.SetScheduledEndTime(_mixer.Clock + ((double)(startFrame + 1000) / Rate));

        var sound = MixFrames(startFrame + 5000, block);
        var first = Array.FindIndex(sound, s => s != 0f) / 2;
        var last = Array.FindLastIndex(sound, s => s != 0f) / 2;
        // FramesProduced less the frames just mixed is the clock at the start of this output,
        // which turns first into an absolute frame. With a start of 1237 that is 6237 + 1237 =
        // 7474.
        Assert.Equal(from, first + (int)_mixer.FramesProduced - sound.Length / 2);
        // The end time is exclusive: the tone sounds for exactly 1000 frames and then stops,
        // though its clip holds a full second.
        Assert.Equal(1000, last - first + 1);
        Assert.False(tone.IsPlaying);
    }

    [Fact]
    public void A_half_rate_mono_clip_keeps_its_length_on_both_channels()
    {
        var voice = _mixer.CreateVoice();
        voice.Clip = Constant(22050, 0.25f, rate: 22050);
        voice.Play();

        var output = MixFrames(Rate + 1000);

        var sounding = Enumerable.Range(0, output.Length / 2).Count(f => output[f * 2] != 0f);
        Assert.Equal(Rate, sounding);
        for (var f = 0; f < output.Length / 2; f++)
        {
            Assert.Equal(output[f * 2], output[(f * 2) + 1]);
        }

        var ramp = _mixer.CreateVoice();
        // At half the output rate each output frame moves half a sample, so positions 0, 0.5 and 1
        // give 0, 0.5 and 1 by linear interpolation, on both channels.
        ramp.Clip = AudioClip.FromSamples("two", 22050, 1, [0f, 1f, 0f]);
        ramp.Play();
        var between = MixFrames(3);
        Assert.Equal([0f, 0f, 0.5f, 0.5f, 1f, 1f], between);
    }

    [Fact]
    public void The_tap_gets_what_the_voice_added_before_the_master_volume()
    {
        _mixer.MasterVolume = 0.5f;
        var voice = _mixer.CreateVoice();
        voice.Clip = AudioClip.FromSamples("stereo", Rate, 2, Enumerable.Range(0, 2000).Select(i => (i % 7) / 10f).ToArray());
        voice.Volume = 0.5f;
        var tapped = new List<float>();
        var calls = 0;
        voice.Tap = (buffer, offset, frames) =>
        {
            calls++;
            tapped.AddRange(buffer.AsSpan(offset, frames * 2).ToArray());
        };
        voice.PlayScheduled(100.0 / Rate);

        var output = MixFrames(2048, block: 256);

        Assert.Equal(1000 * 2, tapped.Count);
        Assert.Equal(voice.Clip.Samples.Select(s => s * 0.5f), tapped);
        // The voice's volume is already in the tapped samples; the master volume halves them again
        // in the output. The 200 floats skipped are the 100 silent frames before the start.
        Assert.Equal(tapped.Select(s => s * 0.5f), output.Skip(200).Take(2000));
        // The tap is called only for blocks with sound: frames 100 to 1099 in blocks of 256 give
        // 156, 256, 256, 256 and 76.
        Assert.Equal(5, calls);

        voice.Play();
        voice.Mute = true;
        tapped.Clear();
        MixFrames(10);
        // A muted voice still feeds its tap, with zeros, and still moves on, so a listener loses
        // no time.
        Assert.Equal(new float[20], tapped);
        Assert.Equal(10.0 / Rate, voice.Time, 9);
    }

    [Fact]
    public void The_null_output_drives_the_clock_unless_the_recorder_does()
    {
        using var output = new NullAudioOutput();
        output.Start(_mixer);
        // The output mixes on its own after Start, so the test waits for progress instead of
        // expecting a number of frames.
        Assert.True(SpinWait.SpinUntil(() => _mixer.FramesProduced > 0, TimeSpan.FromSeconds(10)));
        output.Stop();
        var stopped = _mixer.FramesProduced;
        Thread.Sleep(50);
        Assert.Equal(stopped, _mixer.FramesProduced);

        _mixer.ExternallyClocked = true;
        using var idle = new NullAudioOutput();
        idle.Start(_mixer);
        Thread.Sleep(100);
        Assert.Equal(stopped, _mixer.FramesProduced);
    }

    [Fact]
    public void What_the_recorder_mixes_is_kept_for_the_device_and_never_piles_up()
    {
        var voice = _mixer.CreateVoice();
        voice.Clip = Ramp(Rate * 4);
        voice.Play();
        var normal = MixFrames(256);
        Assert.Equal(0, _mixer.ReadMonitor(new float[64]));

        _mixer.ExternallyClocked = true;
        var recorded = MixFrames(512);
        var heard = new float[1024];
        Assert.Equal(1024, _mixer.ReadMonitor(heard));
        Assert.Equal(recorded, heard);
        // The ramp rises, so a first heard sample above the last normal one shows that nothing
        // mixed before the switch was kept.
        Assert.True(normal[^2] < heard[0]);

        // With no device reading, only the newest second is kept.
        MixFrames(Rate * 3);
        // The buffer has room for two seconds, so the count is limited by what was kept: one
        // second of stereo floats.
        Assert.Equal(Rate * 2, _mixer.ReadMonitor(new float[Rate * 4]));
    }
}
