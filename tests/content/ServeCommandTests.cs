/*
 * Starts the content tool's serve command as a real process, waits for the line that gives its
 * address, fetches the configuration, then sends a stop signal and checks the exit code and the
 * port.
 */
using System.Diagnostics;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Content;

public sealed class ServeCommandTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task Serve_stops_and_frees_its_port_on_a_stop_signal(string signal)
    {
        using var temp = new TempFolder();
        // The real tutorial and thumbnails with no music or themes: a build of a few seconds.
        var sources = Path.Combine(temp.Path, "content");
        // The music and theme folders exist but stay empty.
        foreach (var dir in new[] { "music", "themes" })
            Directory.CreateDirectory(Path.Combine(sources, dir));
        foreach (var dir in new[] { "tutorial", "thumbnails" })
        {
            Directory.CreateDirectory(Path.Combine(sources, dir));
            foreach (var f in Directory.GetFiles(Path.Combine(RepoFolders.Content, dir)))
                File.Copy(f, Path.Combine(sources, dir, Path.GetFileName(f)));
        }
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "wishreel-content.dll"), "serve", "--sources", sources, "--out", Path.Combine(temp.Path, "out") })
            start.ArgumentList.Add(a);
        using var serve = Process.Start(start)!;
        try
        {
            string? line;
            // Reads on until the "Serving" line or the end of the output, which gives null if the
            // process quits early. The 120 s limit applies to each line, not to the whole wait.
            while ((line = await serve.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(120))) != null && !line.StartsWith("Serving", StringComparison.Ordinal)) { }
            Assert.NotNull(line);
            // The 4 is the length of " at "; the address has to end in a slash, since the file
            // name is appended directly.
            var address = line[(line.IndexOf(" at ", StringComparison.Ordinal) + 4)..];
            using var http = new HttpClient();
            Assert.True((await http.GetAsync(address + "config.json")).IsSuccessStatusCode);

            using (var kill = Process.Start("kill", ["-" + signal, serve.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync();
            await serve.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal(0, serve.ExitCode);
            // An error status would still return a response; only a failed connection throws,
            // which shows that nothing listens any more.
            await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(address + "config.json"));
        }
        finally
        {
            // Reached with the process alive only when a step above failed; killing the tree
            // leaves no server behind.
            if (!serve.HasExited)
                serve.Kill(entireProcessTree: true);
        }
    }
}
