using Wishreel.Platform.Logging;
using Wishreel.Platform.Recording;

namespace Wishreel.Desktop.Recording;

/// <summary>Opens ffmpeg recordings, after checking once that ffmpeg is there and new enough.</summary>
public sealed class FfmpegEncoders(FfmpegTools tools, ILog log, EncoderOptions? options = null) : IVideoEncoderFactory
{
    public FfmpegTools Tools { get; } = tools;

    /// <summary>Fixed options for every recording; unset, each recording gets those for its size.</summary>
    public EncoderOptions? Options { get; set; } = options;

    /// <summary>The encoder of the recording opened last; the export benchmark watches its process.</summary>
    public FfmpegEncoder? Last { get; private set; }

    public IVideoEncoder Open(RecorderSettings settings, string finalPath)
    {
        Tools.EnsureUsable();
        var encoder = new FfmpegEncoder(Tools, settings, finalPath, Options ?? EncoderOptions.For(settings), log);
        Last = encoder;
        return encoder;
    }

    /// <summary>Hidden partial files in the data folder, and pipe folders of runs that are gone.</summary>
    public void RemoveLeftovers(string folder)
    {
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, ".recording_*" + FfmpegEncoder.PartialSuffix))
            {
                File.Delete(file);
                log.Info($"recording: removed the unfinished {Path.GetFileName(file)}");
            }
        }
        foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), FfmpegEncoder.FifoFolderPrefix + "*"))
        {
            var rest = Path.GetFileName(dir)[FfmpegEncoder.FifoFolderPrefix.Length..];
            var pid = rest.Split('-')[0];
            if (int.TryParse(pid, out var id) && !IsRunning(id))
                Directory.Delete(dir, recursive: true);
        }
    }

    private static bool IsRunning(int pid) => Directory.Exists($"/proc/{pid}");
}

/// <summary>Start-up settings that must be in place before the window opens.</summary>
public static class RecordingEnvironment
{
    private const string GlThreads = "LP_NUM_THREADS";

    /// <summary>How many threads the software GL driver draws with; it reads this once, when it loads.</summary>
    public static void SetGlThreads(string count) => NativeMethods.SetNativeEnvironment(GlThreads, count);

    /// <summary>
    /// Two thirds of the cores for the software GL driver unless the user chose: the driver's own
    /// choice, every core, starves x264 while recording, and small frames gain nothing from them
    /// (measured with the export benchmark: SD frames a quarter slower, HD no faster).
    /// </summary>
    public static void ChooseGlThreads()
    {
        if (Environment.GetEnvironmentVariable(GlThreads) is { Length: > 0 })
            return;
        SetGlThreads(Math.Clamp(Environment.ProcessorCount * 2 / 3, 1, 16).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
