using System.Diagnostics;
using System.Globalization;
using Wishreel.Platform.Recording;

namespace Wishreel.Desktop.Recording;

/// <summary>
/// GIF, WebM and posters made by ffmpeg from a finished MP4, each into a hidden file beside its
/// destination that is flushed and renamed only when ffmpeg has finished it well; progress comes
/// from ffmpeg's own progress lines against the video's length.
/// </summary>
public sealed class FfmpegConverter(FfmpegTools tools) : IVideoConverter
{
    /// <summary>A GIF's short side in pixels, and its frames a second.</summary>
    public const int GifShortSide = 480, GifFrameRate = 15;

    /// <summary>
    /// A GIF's colours and frames a second, tried in turn until it fits its budget, with what each
    /// is expected to weigh against the first: fewer colours before fewer frames, as a busy theme
    /// (fireworks over the whole frame) still weighs more than a chat takes at 15 frames a second.
    /// </summary>
    internal static readonly (int Colours, int FrameRate, double Weight)[] GifSteps =
        [(64, GifFrameRate, 1), (40, GifFrameRate, 0.84), (64, 10, 0.74), (40, 10, 0.62), (24, 10, 0.5)];

    /// <summary>Bytes a GIF may take: 8 MB for the 17.7 s a 20 s theme records, more for a longer one.</summary>
    public static long GifBudget(double seconds) => (long)(8_000_000 * Math.Max(1, seconds / 17.7));

    private readonly Func<double, long> _gifBudget = GifBudget;

    /// <param name="gifBudget">Bytes a GIF of so many seconds may take; <see cref="GifBudget"/> unless a test needs a smaller one.</param>
    public FfmpegConverter(FfmpegTools tools, Func<double, long> gifBudget)
        : this(tools)
    {
        _gifBudget = gifBudget;
    }

    /// <summary>Longer than this without a progress line, ffmpeg is taken to be stuck.</summary>
    private static readonly TimeSpan Stall = TimeSpan.FromSeconds(60);

    public void Convert(string video, VideoFormat format, string output, Action<double>? progress, CancellationToken stop)
    {
        if (format == VideoFormat.Mp4)
            throw new ArgumentException("an MP4 is made by the recorder, not converted", nameof(format));
        if (tools.Problem is { } problem)
            throw new RecordingException(problem);
        var info = tools.Probe(video, countPackets: false);
        if (info.Video is not { } picture)
            throw new RecordingException($"{Path.GetFileName(video)} has no picture to make a {Name(format)} of.");
        double length = picture.Duration > 0 ? picture.Duration : info.Duration;
        var folder = Path.GetDirectoryName(Path.GetFullPath(output))!;
        var temp = Path.Combine(folder, "." + Path.GetFileName(output) + ".part");
        try
        {
            if (format == VideoFormat.Gif)
                MakeGif(video, picture.Width, picture.Height, length, temp, progress, stop);
            else
                Run(Arguments(video, format, picture.Width, picture.Height, length, temp), format == VideoFormat.Poster ? 0 : length, progress, stop, format);
            using (var file = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite))
            {
                if (file.Length == 0)
                    throw new RecordingException($"ffmpeg made an empty {Name(format)}.");
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, output, overwrite: true);
            progress?.Invoke(1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"The {Name(format)} could not be written to {output}: {e.Message}", e);
        }
        finally
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The GIF at the first step of <see cref="GifSteps"/> that fits its budget: after the first
    /// try, steps whose expected weight would not fit are passed over. One that fits at no step is
    /// refused, saying so, rather than kept too large for a chat.
    /// </summary>
    private void MakeGif(string video, int width, int height, double length, string temp, Action<double>? progress, CancellationToken stop)
    {
        long budget = _gifBudget(length), first = 0, size = 0;
        double shown = 0;
        // Progress never goes back: a try after the first fills what is left of the bar.
        Action<double> Report(double from) => f =>
        {
            shown = Math.Max(shown, from + (0.99 - from) * f);
            progress?.Invoke(shown);
        };
        for (int k = 0; k < GifSteps.Length; k++)
        {
            var (colours, rate, weight) = GifSteps[k];
            if (k > 0 && first * weight > budget * 1.05 && k < GifSteps.Length - 1)
                continue;
            Run(Arguments(video, VideoFormat.Gif, width, height, length, temp, colours, rate), length, Report(k == 0 ? 0 : shown), stop, VideoFormat.Gif);
            size = new FileInfo(temp).Length;
            if (size <= budget)
                return;
            if (k == 0)
                first = size;
        }
        throw new RecordingException($"Even with fewer colours and frames the GIF is {size / 1e6:0.0} MB, over the {budget / 1e6:0.#} MB a chat takes; share the video instead.");
    }

    private static string Name(VideoFormat format) => format switch
    {
        VideoFormat.Gif => "GIF",
        VideoFormat.WebM => "WebM video",
        _ => "poster",
    };

    /// <summary>ffmpeg's arguments for one format, writing <paramref name="temp"/>.</summary>
    internal static List<string> Arguments(string video, VideoFormat format, int width, int height, double length, string temp, int colours = 64, int gifRate = GifFrameRate)
    {
        string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        var args = new List<string> { "-hide_banner", "-nostdin", "-v", "error", "-y" };
        switch (format)
        {
            case VideoFormat.Gif:
                // One palette for the whole video, with only the changing parts of each frame stored;
                // the temporal smoothing keeps still parts still, so they are not stored again. An
                // ordered dither softens the bands of a gradient for a twentieth more bytes, and
                // stays put from frame to frame where the picture does.
                string scale = width <= height ? $"{GifShortSide}:-2" : $"-2:{GifShortSide}";
                args.AddRange(["-progress", "pipe:1", "-nostats", "-i", video, "-an",
                    "-filter_complex", $"[0:v]fps={gifRate},scale={scale}:flags=lanczos,hqdn3d=0:0:8:8,split[a][b];[a]palettegen=max_colors={colours}:stats_mode=diff[p];[b][p]paletteuse=dither=bayer:bayer_scale=5:diff_mode=rectangle",
                    "-loop", "0", "-f", "gif", temp]);
                break;
            case VideoFormat.WebM:
                args.AddRange(["-progress", "pipe:1", "-nostats", "-i", video,
                    "-c:v", "libvpx-vp9", "-b:v", "0", "-crf", "34", "-deadline", "realtime", "-cpu-used", "8", "-row-mt", "1", "-pix_fmt", "yuv420p",
                    "-c:a", "libopus", "-b:a", "128k", "-f", "webm", temp]);
                break;
            case VideoFormat.Poster:
                // The frame halfway through, as the play screen shows it.
                args.AddRange(["-ss", F(length / 2), "-i", video, "-frames:v", "1", "-an", "-c:v", "png", "-f", "image2", temp]);
                break;
        }
        return args;
    }

    private void Run(List<string> args, double length, Action<double>? progress, CancellationToken stop, VideoFormat format)
    {
        var psi = new ProcessStartInfo(tools.Ffmpeg) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new RecordingException("ffmpeg did not start.");
        var errors = p.StandardError.ReadToEndAsync(CancellationToken.None);
        var lastLine = Stopwatch.StartNew();
        var reading = Task.Run(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                lastLine.Restart();
                if (length > 0 && line.StartsWith("out_time_us=", StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(12), NumberStyles.Integer, CultureInfo.InvariantCulture, out long us))
                    progress?.Invoke(Math.Clamp(us / 1e6 / length, 0, 0.99));
            }
        }, CancellationToken.None);
        while (!p.WaitForExit(100))
        {
            if (stop.IsCancellationRequested || lastLine.Elapsed > Stall)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                if (stop.IsCancellationRequested)
                    throw new OperationCanceledException(stop);
                throw new RecordingException($"ffmpeg stopped answering while making the {Name(format)}.");
            }
        }
        reading.Wait(CancellationToken.None);
        if (p.ExitCode != 0)
            throw new RecordingException($"The {Name(format)} could not be made: {FfmpegTools.FirstLine(errors.Result)}.");
    }
}
