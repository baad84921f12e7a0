namespace Wishreel.Desktop.Cli;

/// <summary>
/// A batch's own temporary folder, one folder a worker inside it, gone when the batch ends however its
/// workers ended. A folder left by a batch that was itself killed is removed by the next one.
/// </summary>
internal sealed class BatchScratch : IDisposable
{
    private const string Prefix = "wishreel-batch-";

    public BatchScratch()
    {
        RemoveLeftovers();
        Folder = Directory.CreateTempSubdirectory($"{Prefix}{Environment.ProcessId}-").FullName;
    }

    public string Folder { get; }

    /// <summary>A worker's own temporary folder, made now.</summary>
    public string For(string worker) => Directory.CreateDirectory(Path.Combine(Folder, worker)).FullName;

    public void Dispose() => Remove(Folder);

    private static void RemoveLeftovers()
    {
        foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), Prefix + "*"))
        {
            var pid = Path.GetFileName(dir)[Prefix.Length..].Split('-')[0];
            if (int.TryParse(pid, out var id) && !Directory.Exists($"/proc/{id}"))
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
