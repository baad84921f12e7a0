/*
 * Runs the desktop app and the content tool as child processes and checks what a shell would see:
 * the exit code, the stream that carries the text, and how that text starts and ends. One table
 * feeds the requests that succeed with 0 and leave standard error empty, the other the usage
 * errors that exit with 2. The content tool is started by hand from its own dll, with both outputs
 * redirected, and is held to the same split between the streams.
 */
using Wishreel.Tests.Desktop.Support;
using System.Diagnostics;
using Wishreel.Desktop.Cli;

namespace Wishreel.Tests.Desktop.Cli;

/// <summary>The app's commands as a shell user meets them: help, the version, and errors that end their line.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// The expected text is a prefix, so a usage may grow after it without breaking a row, and
    /// "wishreel 1." leaves the rest of the version open. The row with `--theme profs0 -h` shows
    /// that help is honoured after other options too.
    /// </summary>
    public static TheoryData<string[], string> Helps => new()
    {
        { ["--help"], "usage: wishreel [--data-dir DIR]" },
        { ["-h"], "usage: wishreel [--data-dir DIR]" },
        { ["render", "--help"], "usage: wishreel render --theme T" },
        { ["render", "--theme", "profs0", "-h"], "usage: wishreel render --theme T" },
        { ["themes", "--help"], RenderCommand.ThemesUsage },
        { ["sheet", "-h"], "usage: wishreel sheet --out FILE" },
        { ["--version"], "wishreel 1." },
    };

    /// <summary>Without a display too: help is no reason to need one.</summary>
    [Theory]
    [MemberData(nameof(Helps))]
    public void Help_and_the_version_print_on_standard_output_and_exit_0(string[] args, string start)
    {
        var r = DesktopApp.Run(args, p => p.Environment.Remove("DISPLAY"));
        Assert.Equal(0, r.ExitCode);
        Assert.StartsWith(start, r.Stdout, StringComparison.Ordinal);
        Assert.EndsWith("\n", r.Stdout, StringComparison.Ordinal);
        Assert.Equal("", r.Stderr);
    }

    /// <summary>
    /// Each message ends in \n, so anything added to the error's own line fails the row. "0/2" is a
    /// well-formed shard and is refused only because `--slurm 4` stands beside it.
    /// </summary>
    public static TheoryData<string[], int, string> Errors => new()
    {
        { ["render", "--theme", "profs0", "--jobs", "many", "--out", "x.mp4"], 2, "wishreel: --jobs wants a number from 1 to 256, not 'many'\n" },
        { ["render", "--theme", "profs0", "--out-dir", "out", "--slurm", "4"], 2, "wishreel: --slurm N goes with --batch\n" },
        { ["render", "--theme", "profs0", "--batch", "g.csv", "--out-dir", "out", "--slurm", "4", "--shard", "0/2"], 2, "wishreel: --slurm N makes its own shards; leave out --shard\n" },
        { ["render", "--theme", "profs0", "--batch", "g.csv", "--out-dir", "out", "--slurm", "2", "--partition", "a;b"], 2, "wishreel: --partition wants a partition's name, not 'a;b'\n" },
        { ["render", "--status", "out", "--bogus"], 2, "wishreel: unknown argument '--bogus'\n" },
        { ["themes", "--bogus"], 2, "wishreel: unknown argument '--bogus'\n" },
        { ["--bogus"], 2, "wishreel: unknown argument '--bogus'\n" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void An_error_says_what_is_wrong_on_a_line_of_its_own_and_then_the_usage(string[] args, int exit, string message)
    {
        DesktopApp.RequireDisplay();
        var r = DesktopApp.Run(args);
        Assert.Equal(exit, r.ExitCode);
        // No message contains "usage: ", so matching the message from the first character also
        // proves that the usage comes after it.
        Assert.StartsWith(message, r.Stderr, StringComparison.Ordinal);
        Assert.Contains("usage: ", r.Stderr, StringComparison.Ordinal);
        Assert.EndsWith("\n", r.Stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "--help" }, 0, "usage: wishreel content build")]
    [InlineData(new[] { "--version" }, 0, "wishreel content 1.")]
    [InlineData(new[] { "serve", "--port" }, 2, "content: --port needs a value\nusage: ")]
    public async Task The_content_tool_answers_the_same_way(string[] args, int exit, string start)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The dll is looked for beside the test assembly, so the content tool has to be in the
        // test's output folder before this runs.
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "wishreel-content.dll"));
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained at once: reading them one after the other could hang if the child
        // filled the pipe not yet being read.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        // ExitCode can be read only once the process has ended, so the wait is asserted first.
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(exit, p.ExitCode);
        // The expected exit code picks the stream: help and the version are looked for on standard
        // output, the missing `--port` value on standard error.
        var said = exit == 0 ? await stdout : stderr;
        Assert.StartsWith(start, said, StringComparison.Ordinal);
        Assert.EndsWith("\n", said, StringComparison.Ordinal);
    }
}
