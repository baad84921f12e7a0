namespace Wishreel.Desktop.Cli;

/// <summary>
/// A run's own temporary folder, in its list's folder beside the videos, one folder a worker
/// inside it, gone when the run ends however its workers ended. The run holds a lock on a file in
/// it while it lives; a folder whose lock is free belongs to a run that was killed, and the next
/// run on the same output folder, on any machine, removes it.
/// </summary>
internal sealed class BatchScratch : IDisposable
{
    private const string OwnerFile = "owner.lock";
    private readonly FileStream _owner;

    public BatchScratch(string temp)
    {
        RemoveLeftovers(temp);
        Folder = Directory.CreateDirectory(Path.Combine(temp, $"{Environment.MachineName}-{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}")).FullName;
        _owner = new FileStream(Path.Combine(Folder, OwnerFile), FileMode.Create, FileAccess.ReadWrite, FileShare.None);
    }

    public string Folder { get; }

    /// <summary>A worker's own temporary folder, made now.</summary>
    public string For(string worker) => Directory.CreateDirectory(Path.Combine(Folder, worker)).FullName;

    public void Dispose()
    {
        _owner.Dispose();
        Remove(Folder);
    }

    private static void RemoveLeftovers(string temp)
    {
        foreach (var dir in Directory.EnumerateDirectories(temp))
        {
            var owner = Path.Combine(dir, OwnerFile);
            try
            {
                if (File.Exists(owner))
                    new FileStream(owner, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose();
                // A folder with no owner file yet is a run's first instant, or one killed in it.
                else if (DateTime.UtcNow - Directory.GetCreationTimeUtc(dir) < TimeSpan.FromMinutes(1))
                    continue;
            }
            catch (IOException)
            {
                continue; // its run is alive
            }
            Remove(dir);
        }
    }

    private static void Remove(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
