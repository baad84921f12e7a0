using Wishreel.Platform.Logging;

namespace Wishreel.Tests.Platform.Logging;

public sealed class LoggerTests
{
    [Fact]
    public void Writes_timestamped_levels_to_a_new_folder_and_keeps_a_tail()
    {
        using var temp = new TempFolder();
        var path = temp.File("logs/nested/app.log");
        var seen = new List<(LogLevel, string)>();
        using (var log = new Logger(path, toConsole: false))
        {
            log.LineWritten += (level, message) => seen.Add((level, message));
            log.Info("started");
            log.Warning("odd");
            log.Error("broken");
            Assert.Equal([(LogLevel.Info, "started"), (LogLevel.Warning, "odd"), (LogLevel.Error, "broken")], log.Lines);
        }

        Assert.Equal(3, seen.Count);
        var lines = File.ReadAllLines(path);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO started$", lines[0]);
        Assert.EndsWith(" WARN odd", lines[1]);
        Assert.EndsWith(" ERROR broken", lines[2]);
    }

    [Fact]
    public void Tail_is_bounded_and_survives_many_threads()
    {
        using var log = new Logger(null, toConsole: false);
        Parallel.For(0, 5000, i => log.Info($"line {i}"));
        Assert.Equal(Logger.TailCapacity, log.Lines.Count);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_does_not_stop_logging()
    {
        using var temp = new TempFolder();
        using var log = new Logger(temp.Path, toConsole: false); // a folder, not a file
        log.Error("still here");
        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData("fetching https://anna:s3cret@cdn.example/bundles/_love", "fetching https://cdn.example/bundles/_love")]
    [InlineData("refused ftp://token@host/x and http://u:p@h:80/", "refused ftp://host/x and http://h:80/")]
    [InlineData("name\r\nERROR forged line", "name\\r\\nERROR forged line")]
    [InlineData("nul\0byte\u001b[31m", "nul\\0byte\\u001b[31m")]
    [InlineData("mail me at anna@example.org", "mail me at anna@example.org")]
    public void Lines_lose_credentials_and_cannot_be_split_from_outside(string message, string written)
    {
        using var temp = new TempFolder();
        var path = temp.File("app.log");
        using (var log = new Logger(path, toConsole: false))
        {
            log.Warning(message);
            Assert.Equal(written, log.Lines[0].Message);
        }

        var line = Assert.Single(File.ReadAllLines(path));
        Assert.EndsWith(" WARN " + written, line);
    }
}
