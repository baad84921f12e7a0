using Wishreel.Platform.Logging;
using Wishreel.Platform.Recording;

namespace Wishreel.Desktop.Recording;

/// <summary>Opens ffmpeg recordings, after checking once that ffmpeg is there and new enough.</summary>
public sealed class FfmpegEncoders(FfmpegTools tools, ILog log, EncoderOptions? options = null) : IVideoEncoderFactory
{
    public FfmpegTools Tools { get; } = tools;

    /// <summary>Fixed options for every recording; unset, each recording gets those for its size.</summary>
    public EncoderOptions? Options { get; set; } = options;

    /// <summary>Where recordings opened from now on report their stages' times; the benchmarks' profile.</summary>
    public StageTimes? Times { get; set; }

    /// <summary>The encoder of the recording opened last; the export benchmark watches its process.</summary>
    public FfmpegEncoder? Last { get; private set; }

    public IVideoEncoder Open(RecorderSettings settings, string finalPath)
    {
        Tools.EnsureUsable();
        var options = Options ?? EncoderOptions.For(settings);
        if (Times != null)
            options = options with { Times = Times };
        var encoder = new FfmpegEncoder(Tools, settings, finalPath, options, log);
        Last = encoder;
        return encoder;
    }

    /// <summary>
    /// Hidden partial files in the data folder, and pipe folders of runs that are gone. A partial
    /// file that probes as a whole video was finished by ffmpeg after its run closed: it is renamed
    /// to its final name rather than thrown away.
    /// </summary>
    public IReadOnlyList<string> RemoveLeftovers(string folder)
    {
        var kept = new List<string>();
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, ".recording_*" + FfmpegEncoder.PartialSuffix).ToList())
            {
                var name = Path.GetFileName(file);
                var final = Path.Combine(folder, name[1..^FfmpegEncoder.PartialSuffix.Length]);
                if (IsOpenElsewhere(file))
                {
                    // An encoder of a run that just closed is still finishing it: the next start decides.
                    log.Info($"recording: {name} is still being written; left for now");
                    continue;
                }
                if (!File.Exists(final) && IsWholeVideo(file))
                {
                    File.Move(file, final);
                    kept.Add(final);
                    log.Info($"recording: {Path.GetFileName(final)} was finished after its run closed; kept");
                    continue;
                }
                File.Delete(file);
                log.Info($"recording: removed the unfinished {name}");
            }
        }
        foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), FfmpegEncoder.FifoFolderPrefix + "*"))
        {
            var rest = Path.GetFileName(dir)[FfmpegEncoder.FifoFolderPrefix.Length..];
            var pid = rest.Split('-')[0];
            if (int.TryParse(pid, out var id) && !IsRunning(id))
                Directory.Delete(dir, recursive: true);
        }
        return kept;
    }

    /// <summary>
    /// A file with H.264 picture and AAC sound whose index (ffmpeg writes it last) is there and
    /// whose every frame the index lists can be read.
    /// </summary>
    private bool IsWholeVideo(string path)
    {
        try
        {
            var info = Tools.Probe(path, countPackets: true);
            return info.Video is { Codec: "h264", Packets: > 0 } video && info.Audio is { Codec: "aac" }
                && Math.Abs(video.Packets - video.Duration * video.FrameRate) < 1.5;
        }
        catch (Exception e) when (e is RecordingException or IOException or TimeoutException or System.ComponentModel.Win32Exception or System.Text.Json.JsonException)
        {
            return false;
        }
    }

    /// <summary>Whether a running process holds the file open.</summary>
    private static bool IsOpenElsewhere(string path)
    {
        var full = Path.GetFullPath(path);
        foreach (var proc in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(proc), out var pid) || pid == Environment.ProcessId)
                continue;
            try
            {
                foreach (var fd in Directory.EnumerateFileSystemEntries(Path.Combine(proc, "fd")))
                {
                    if (new FileInfo(fd).LinkTarget == full)
                        return true;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return false;
    }

    private static bool IsRunning(int pid) => Directory.Exists($"/proc/{pid}");
}

/// <summary>Start-up settings that must be in place before the window opens.</summary>
public static class RecordingEnvironment
{
    /// <summary>The variable the software GL driver reads its thread count from.</summary>
    public const string GlThreadsVariable = "LP_NUM_THREADS";

    /// <summary>How many threads the software GL driver draws with; it reads this once, when it loads.</summary>
    public static void SetGlThreads(string count) => NativeMethods.SetNativeEnvironment(GlThreadsVariable, count);

    /// <summary>
    /// Two thirds of the cores for the software GL driver unless the user chose: the driver's own
    /// choice, every core, starves x264 while recording, and small frames gain nothing from them
    /// (measured with the export benchmark: SD frames a quarter slower, HD no faster).
    /// </summary>
    public static void ChooseGlThreads()
    {
        if (Environment.GetEnvironmentVariable(GlThreadsVariable) is { Length: > 0 })
            return;
        SetGlThreads(Math.Clamp(Environment.ProcessorCount * 2 / 3, 1, 16).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
