using System.Diagnostics;
using System.Globalization;
using Wishreel.App.Editor;
using Wishreel.Desktop.Audio;

namespace Wishreel.Bench.Music;

/// <summary>
/// The song figures: reading a five-minute MP3 into a clip at the mixer's rate (what the user
/// waits for after picking a song), and working out its waveform and best part.
/// </summary>
public static class MusicBench
{
    public static int Run(string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("wishreel-music-bench-").FullName;
        try
        {
            var song = Path.Combine(folder, "five-minutes.mp3");
            Make(song);
            var decoder = new FfmpegAudioDecoder("ffmpeg", 44100, 2);
            var decodes = new List<double>();
            var shapes = new List<double>();
            for (int i = 0; i < 3; i++)
            {
                var clock = Stopwatch.StartNew();
                var clip = decoder.Decode(song, SelectImageFromGellary.MaxClipSeconds);
                decodes.Add(clock.Elapsed.TotalSeconds);
                clock.Restart();
                SongShape.Of(clip, 164).BestStart(20);
                shapes.Add(clock.Elapsed.TotalSeconds);
            }
            Console.WriteLine($"case=music-song song_s=300 mp3_kbps=192 decode_s={F(Median(decodes))} waveform_and_best_part_s={F(Median(shapes))} runs=3");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Five minutes of a chord over noise with a beat, so the encoder works as hard as on music.</summary>
    private static void Make(string path)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
        {
            "-hide_banner", "-v", "error", "-y",
            "-f", "lavfi", "-i", "sine=f=220:d=300", "-f", "lavfi", "-i", "sine=f=277:d=300", "-f", "lavfi", "-i", "anoisesrc=d=300:c=pink:a=0.05",
            "-filter_complex", "[0][1][2]amix=inputs=3,volume='1+0.5*lt(mod(t,0.5),0.1)':eval=frame", "-ac", "2", "-b:a", "192k", path,
        })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException("ffmpeg could not make the song: " + err);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}
