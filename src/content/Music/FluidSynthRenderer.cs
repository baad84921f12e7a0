using System.Diagnostics;
using Wishreel.Platform.Audio;

namespace Wishreel.Content.Music;

/// <summary>
/// Renders MIDI to 44.1 kHz stereo with the fluidsynth program and the General MIDI soundfont
/// that the entry script installs, as 32-bit float, so pieces rendered apart add up without
/// rounding or clipping. Arguments go as a list, never through a shell.
/// </summary>
public static class FluidSynthRenderer
{
    public static readonly string[] SoundFonts =
    [
        "/usr/share/sounds/sf2/FluidR3_GM.sf2",
        "/usr/share/sounds/sf2/default-GM.sf2",
    ];

    // Each process holds the whole soundfont (about 170 MB), so no more run at once than there are cores.
    private static readonly SemaphoreSlim Running = new(Math.Max(2, Environment.ProcessorCount));

    public static async Task<AudioClip> RenderAsync(byte[] midi, string name)
    {
        await Running.WaitAsync().ConfigureAwait(false);
        try
        {
            return await RenderNowAsync(midi, name).ConfigureAwait(false);
        }
        finally
        {
            Running.Release();
        }
    }

    public const string MissingMessage =
        "fluidsynth, which makes the themes' music, is not installed. Install it with: sudo apt-get install fluidsynth fluid-soundfont-gm";

    private static Process Start(ProcessStartInfo start)
    {
        try
        {
            return Process.Start(start) ?? throw new InvalidDataException("fluidsynth could not be started.");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidDataException(MissingMessage);
        }
    }

    private static async Task<AudioClip> RenderNowAsync(byte[] midi, string name)
    {
        var soundFont = SoundFonts.FirstOrDefault(File.Exists)
            ?? throw new InvalidDataException("No General MIDI soundfont found; ./wishreel installs fluid-soundfont-gm.");
        var folder = Directory.CreateTempSubdirectory("wishreel-music-").FullName;
        try
        {
            var midiPath = Path.Combine(folder, name + ".mid");
            var wavPath = Path.Combine(folder, name + ".wav");
            await File.WriteAllBytesAsync(midiPath, midi).ConfigureAwait(false);
            var start = new ProcessStartInfo("fluidsynth")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The whole soundfont is read before the first note: loading samples as they are needed
            // happens beside the render, and notes that come before their samples would be lost.
            foreach (var a in new[] { "-n", "-i", "-q", "-R", "1", "-C", "1", "-g", "0.55", "-r", "44100", "-O", "float", "-T", "wav",
                "-F", wavPath, soundFont, midiPath })
                start.ArgumentList.Add(a);
            using var process = Start(start);
            var errors = process.StandardError.ReadToEndAsync();
            await process.StandardOutput.ReadToEndAsync().ConfigureAwait(false);
            await process.WaitForExitAsync().ConfigureAwait(false);
            if (process.ExitCode != 0 || !File.Exists(wavPath))
                throw new InvalidDataException($"fluidsynth failed for {name}: {(await errors.ConfigureAwait(false)).Trim()}");
            return new WavDecoder().Decode(wavPath);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
