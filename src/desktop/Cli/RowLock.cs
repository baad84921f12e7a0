namespace Wishreel.Desktop.Cli;

/// <summary>
/// A row being made: an exclusive lock on a file named after its video in the list's state folder,
/// so two runs of one shard at once (a requeued task beside the one it replaced) never both make
/// it. The lock is the kernel's (flock, which .NET takes for FileShare.None), so it is gone with
/// its process however that ended; the files stay, and a later run takes them again.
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

    public void Dispose() => _file.Dispose();
}
