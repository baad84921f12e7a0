using System.Diagnostics;
using Wishreel.Desktop.Recording;
using Wishreel.Desktop.Render;

namespace Wishreel.Tests.Desktop.Render;

/// <summary>Guest lists through the real app in workers, each video probed with ffprobe.</summary>
public sealed class BatchRenderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wishreel-batch-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException) { }
    }

    private void Environment(ProcessStartInfo p)
    {
        p.Environment["WISHREEL_CONTENT_SOURCES"] = RepoFolders.Content;
        p.Environment["XDG_DATA_HOME"] = Path.Combine(_dir, "xdg-data");
        p.Environment["XDG_VIDEOS_DIR"] = Path.Combine(_dir, "videos");
        p.Environment["HOME"] = Path.Combine(_dir, "home");
    }

    private string Guests(string text)
    {
        File.Copy(Path.Combine(RepoFolders.Root, "samples", "photo.jpg"), Path.Combine(_dir, "photo.jpg"), overwrite: true);
        var csv = Path.Combine(_dir, "guests.csv");
        File.WriteAllText(csv, text);
        return csv;
    }

    private List<string[]> Report(string name = "report.csv") =>
        File.ReadAllLines(Path.Combine(_dir, "out", name)).Skip(1).Select(l => Csv.Parse(l)[0].ToArray()).ToList();

    [Fact]
    public void Good_rows_become_videos_bad_rows_are_reported_and_a_rerun_skips_finished_ones()
    {
        DesktopApp.RequireDisplay();
        var csv = Guests("name,role,photo1,out\nAnna Berg,Teacher,photo.jpg,anna\nBo,,photo.jpg,\nCara,Chef,missing.jpg,cara\n" +
                         "Dan,A role far too long for the thirty characters,photo.jpg,dan\n");
        string[] args = ["render", "--theme", "profs0", "--batch", csv, "--out-dir", Path.Combine(_dir, "out"), "--quality", "sd", "--jobs", "2",
            "--data-dir", Path.Combine(_dir, "data"), "--quiet"];
        var first = DesktopApp.Run(args, Environment, timeoutSeconds: 900);
        Assert.Equal((int)RenderExit.BadInput, first.ExitCode);

        var rows = Report();
        Assert.Equal(["1", "anna.mp4", "done"], new[] { rows[0][0], rows[0][1], rows[0][4] });
        Assert.Equal(["2", "row002.mp4", "done"], new[] { rows[1][0], rows[1][1], rows[1][4] });
        Assert.Equal(["3", "cara.mp4", "failed", "photo1: no photo at 'missing.jpg'"], new[] { rows[2][0], rows[2][1], rows[2][4], rows[2][5] });
        Assert.Equal(["4", "dan.mp4", "failed", "role is 45 characters, over its limit of 30"], new[] { rows[3][0], rows[3][1], rows[3][4], rows[3][5] });
        var tools = new FfmpegTools();
        foreach (var name in new[] { "anna.mp4", "row002.mp4" })
        {
            var info = tools.Probe(Path.Combine(_dir, "out", name), countPackets: false);
            Assert.Equal((540, 960), (info.Video!.Width, info.Video.Height));
            Assert.InRange(info.Video.Duration, 15.5, 16);
            Assert.NotNull(info.Audio);
        }
        Assert.Equal(2, Directory.GetFiles(Path.Combine(_dir, "out"), "*.mp4").Length);
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "out"), "*.part"));

        var made = File.GetLastWriteTimeUtc(Path.Combine(_dir, "out", "anna.mp4"));
        var again = DesktopApp.Run(args, Environment, timeoutSeconds: 900);
        Assert.Equal((int)RenderExit.BadInput, again.ExitCode);
        Assert.Equal(["skipped", "skipped", "failed", "failed"], Report().Select(r => r[4]));
        Assert.Equal(made, File.GetLastWriteTimeUtc(Path.Combine(_dir, "out", "anna.mp4")));
    }

    [Fact]
    public void Three_shards_under_parallel_take_every_row_exactly_once()
    {
        // Rows whose photos are missing fail before any worker starts: the split is what is checked here.
        var csv = Guests("name,photo1\n" + string.Join("", Enumerable.Range(1, 7).Select(i => $"Guest{i},nothing{i}.jpg\n")));
        var psi = new ProcessStartInfo("parallel") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "dotnet", DesktopApp.Dll, "render", "--theme", "profs0", "--batch", csv, "--out-dir", Path.Combine(_dir, "out"),
                     "--data-dir", Path.Combine(_dir, "data"), "--quiet", "--shard", "{}/3", ":::", "0", "1", "2" })
            psi.ArgumentList.Add(a);
        Environment(psi);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(300_000));
        var rows = Enumerable.Range(0, 3).SelectMany(k => Report(BatchRun.ReportName((k, 3))).Select(r => (Shard: k, Row: int.Parse(r[0], System.Globalization.CultureInfo.InvariantCulture)))).ToList();
        Assert.Equal(Enumerable.Range(1, 7), rows.Select(r => r.Row).Order());
        Assert.All(rows, r => Assert.Equal((r.Row - 1) % 3, r.Shard));
    }
}
