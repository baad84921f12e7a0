namespace Wishreel.Desktop.Cli;

/// <summary>
/// An exclusive lock on a file in the list's state folder named after what it guards: a row's
/// video, so two runs of one shard at once (a requeued task beside the one it replaced) never both
/// make it, or a report, so they take turns at it. The lock is the kernel's (flock, which .NET
/// takes for FileShare.None), so it is gone with its process however that ended; the files stay,
/// and a later run takes them again.
/// </summary>
internal sealed class RowLock : IDisposable
{
    private readonly FileStream _file;

    private RowLock(FileStream file) => _file = file;

    /// <summary>The row's lock, or null while another run holds it.</summary>
    public static RowLock? TryTake(string locks, string output)
    {
        var path = Path.Combine(locks, Path.GetFileName(output) + ".lock");
        try
        {
            return new RowLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    /// <summary>The lock once the run holding it lets go, or null when it has not within <paramref name="limit"/>.</summary>
    public static RowLock? Take(string locks, string name, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (true)
        {
            if (TryTake(locks, name) is { } taken)
                return taken;
            if (DateTime.UtcNow >= until)
                return null;
            Thread.Sleep(20);
        }
    }

    public void Dispose() => _file.Dispose();
}
