using Wishreel.Tests.Desktop.Support;
using System.Diagnostics;
using System.Globalization;
using Wishreel.Content.Build;
using Wishreel.Desktop.Cli;
using Wishreel.Platform.Logging;

namespace Wishreel.Tests.Desktop.Cli;

/// <summary>A test's own folder for a guest list: the list, its photo, the app's folders, and the app run on it.</summary>
public abstract class GuestListFolder : IDisposable
{
    protected readonly string Dir = Directory.CreateTempSubdirectory("wishreel-batch-").FullName;

    protected string OutDir => Path.Combine(Dir, "out");

    public virtual void Dispose()
    {
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    protected void Environment(ProcessStartInfo p)
    {
        p.Environment["WISHREEL_CONTENT_SOURCES"] = RepoFolders.Content;
        p.Environment["XDG_DATA_HOME"] = Path.Combine(Dir, "xdg-data");
        p.Environment["XDG_VIDEOS_DIR"] = Path.Combine(Dir, "videos");
        p.Environment["HOME"] = Path.Combine(Dir, "home");
    }

    protected string Guests(string text)
    {
        File.Copy(Path.Combine(RepoFolders.Root, "samples", "photo.jpg"), Path.Combine(Dir, "photo.jpg"), overwrite: true);
        var csv = Path.Combine(Dir, "guests.csv");
        File.WriteAllText(csv, text);
        return csv;
    }

    /// <summary>A list of the given names, each with the sample photo.</summary>
    protected string Guests(int rows) => Guests("name,photo1\n" + string.Concat(Enumerable.Range(1, rows).Select(i => $"Guest {i},photo.jpg\n")));

    protected List<string[]> Report(string name = "report.csv") =>
        File.ReadAllLines(Path.Combine(OutDir, name)).Skip(1).Select(l => Csv.Parse(l)[0].ToArray()).ToList();

    /// <summary>The arguments of a batch of the list at SD into <see cref="OutDir"/>.</summary>
    protected string[] Batch(string csv, params string[] more) =>
        ["render", "--theme", "profs0", "--batch", csv, "--out-dir", OutDir, "--quality", "sd", "--data-dir", Path.Combine(Dir, "data"), .. more];

    /// <summary>The bundles built here once, for runs that must not each build them (as a scheduler's tasks are given them).</summary>
    protected string Bundles()
    {
        using var log = new Logger(Path.Combine(Dir, "content.log"), toConsole: false);
        var builder = new ContentBuilder(RepoFolders.Content, Path.Combine(Dir, "bundles"), log);
        builder.Build();
        return new Uri(builder.BundlesFolder).AbsoluteUri;
    }

    /// <summary>The app started on its own, its output read as it goes.</summary>
    protected Process Start(IEnumerable<string> args, Action<ProcessStartInfo>? more = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopApp.Dll);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        Environment(psi);
        more?.Invoke(psi);
        return Process.Start(psi)!;
    }

    /// <summary>Processes still running whose command line names this test's folder: workers, encoders.</summary>
    protected List<int> ProcessesOfThisTest() =>
        Directory.GetDirectories("/proc").Select(Path.GetFileName).Where(d => int.TryParse(d, out _))
            .Where(d => ReadOrEmpty(Path.Combine("/proc", d!, "cmdline")).Contains(Dir, StringComparison.Ordinal))
            .Select(d => int.Parse(d!, CultureInfo.InvariantCulture)).ToList();

    protected static string ReadOrEmpty(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    /// <summary>Encoders recording now under a folder: each has its pipe folder there.</summary>
    protected static int Recording(string folder)
    {
        try
        {
            return Directory.GetDirectories(folder, "wishreel-rec-*", SearchOption.AllDirectories).Length;
        }
        catch (DirectoryNotFoundException)
        {
            return 0;
        }
    }

    protected static void Signal(int pid, string signal)
    {
        using var kill = Process.Start("kill", [signal, pid.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}
