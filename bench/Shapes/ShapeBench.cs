using System.Globalization;
using Wishreel.App.Preview;
using Wishreel.App.Recording;
using Wishreel.Bench.Render;
using Wishreel.Desktop.Cli;

namespace Wishreel.Bench.Shapes;

/// <summary>
/// Export time of one theme in every shape and format, against the MP4 of its own shape, in one
/// run: a guest list whose rows are made one after another by one worker (a first row warms it up
/// and is not counted), each row's own time from the batch's report.
/// </summary>
public static class ShapeBench
{
    public static int Run(string[] args)
    {
        var app = Program.Arg(args, "--app") ?? throw new ArgumentException("--app PATH is required");
        var sources = Path.GetFullPath(Program.Arg(args, "--content") ?? "content");
        var theme = Program.Arg(args, "--theme") ?? "bday0";
        var quality = Program.Arg(args, "--quality") ?? "hd";
        var work = Directory.CreateTempSubdirectory("wishreel-shape-bench-").FullName;
        try
        {
            var bundles = RenderBench.Prepare(sources, work);
            var cases = new List<(string Name, string Shape, string Format)> { ("warm-up", "", "mp4"), ("own-mp4", "", "mp4") };
            cases.AddRange(VideoShape.All.Select(s => ($"{s.FileTag}-mp4", s.Name, "mp4")));
            cases.AddRange([("own-gif", "", "gif"), ("own-webm", "", "webm"), ("own-mp4+gif+webm", "", "mp4+gif+webm")]);
            var csv = Path.Combine(work, "guests.csv");
            File.WriteAllLines(csv, ["name,photo1,shape,format,out", .. cases.Select((c, i) => $"Guest {i},photo.jpg,{c.Shape},{c.Format},row{i}")]);
            var outDir = Path.Combine(work, "out");
            var summary = RenderBench.Batch(app, sources, bundles, csv, outDir, theme, quality, "1", cases.Count);
            var seconds = File.ReadAllLines(Path.Combine(outDir, BatchReport.NameFor((0, 1)))).Skip(1).Select(l => Csv.Parse(l)[0])
                .ToDictionary(r => int.Parse(r[0], CultureInfo.InvariantCulture), r => (Seconds: double.Parse(r[3], CultureInfo.InvariantCulture), Status: r[4]));
            double own = seconds[2].Seconds;
            for (int i = 1; i < cases.Count; i++)
            {
                var (s, status) = seconds[i + 1];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"shapes theme={theme} quality={quality} case={cases[i].Name} export_s={s:0.0} vs_own_mp4={(own > 0 ? s / own : 0):0.00} status={status}"));
            }
            Console.WriteLine(summary);
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException) { }
        }
    }
}
