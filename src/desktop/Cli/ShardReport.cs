namespace Wishreel.Desktop.Cli;

/// <summary>
/// The report of the run going on, written again whenever one of its rows ends. A row that
/// another run of the same shard at once is making keeps what that run has written of it; the two
/// take turns at the file, so neither writes over a row the other has just reported.
/// </summary>
internal sealed class ShardReport(string path, Outcome[] outcomes, string temp, string locks)
{
    public const string HeldElsewhere = "another run is making it";

    private readonly object _gate = new();

    public string Path { get; } = path;

    public void Set(int at, Outcome outcome)
    {
        lock (_gate)
        {
            outcomes[at] = outcome;
            Write();
        }
    }

    public void Write()
    {
        lock (_gate)
        {
            // A run that holds the file this long is stuck; the report is still written.
            using var turn = RowLock.Take(locks, Path, TimeSpan.FromSeconds(10));
            var onDisk = BatchReport.Read(Path).ToDictionary(x => x.Row);
            for (int i = 0; i < outcomes.Length; i++)
            {
                var x = outcomes[i];
                if (x.Status == Outcome.Left && x.Error == HeldElsewhere && onDisk.TryGetValue(x.Row, out var there) && there.Output == x.Output && there.Input == x.Input && there.Rank > x.Rank)
                    outcomes[i] = there;
            }
            BatchReport.Write(Path, outcomes, temp);
        }
    }

    /// <summary>The last write, with what the run's end makes of the rows still open.</summary>
    public List<Outcome> Finish(Func<Outcome, Outcome> atEnd)
    {
        lock (_gate)
        {
            for (int i = 0; i < outcomes.Length; i++)
                outcomes[i] = atEnd(outcomes[i]);
            Write();
            return [.. outcomes];
        }
    }
}
