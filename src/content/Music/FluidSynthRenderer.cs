using System.Diagnostics;

namespace Wishreel.Content.Music;

/// <summary>
/// Renders MIDI to 44.1 kHz 16-bit stereo WAV with the fluidsynth program and the General MIDI
/// soundfont that the entry script installs. Arguments go as a list, never through a shell.
/// </summary>
public static class FluidSynthRenderer
{
    public static readonly string[] SoundFonts =
    [
        "/usr/share/sounds/sf2/FluidR3_GM.sf2",
        "/usr/share/sounds/sf2/default-GM.sf2",
    ];

    public static byte[] Render(byte[] midi, string name)
    {
        var soundFont = SoundFonts.FirstOrDefault(File.Exists)
            ?? throw new InvalidDataException("No General MIDI soundfont found; ./wishreel installs fluid-soundfont-gm.");
        var folder = Directory.CreateTempSubdirectory("wishreel-music-").FullName;
        try
        {
            var midiPath = Path.Combine(folder, name + ".mid");
            var wavPath = Path.Combine(folder, name + ".wav");
            File.WriteAllBytes(midiPath, midi);
            var start = new ProcessStartInfo("fluidsynth")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "-n", "-i", "-q", "-R", "1", "-C", "1", "-g", "0.55", "-r", "44100", "-O", "s16", "-T", "wav", "-F", wavPath, soundFont, midiPath })
                start.ArgumentList.Add(a);
            using var process = Process.Start(start) ?? throw new InvalidDataException("fluidsynth could not be started.");
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0 || !File.Exists(wavPath))
                throw new InvalidDataException($"fluidsynth failed for {name}: {errors.Result.Trim()}");
            return File.ReadAllBytes(wavPath);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
