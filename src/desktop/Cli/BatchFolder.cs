namespace Wishreel.Desktop.Cli;

/// <summary>
/// A list's own folder inside its output folder (".wishreel"): the rows' locks, the temporary
/// folders of the runs, their schedulers' logs, and which list the folder is for, so its status
/// can be read with no more than the output folder.
/// </summary>
public sealed class BatchFolder
{
    public const string Name = ".wishreel";

    public BatchFolder(string outDir)
    {
        OutDir = Path.GetFullPath(outDir);
        Root = Path.Combine(OutDir, Name);
    }

    public string OutDir { get; }
    public string Root { get; }
    public string Locks => Path.Combine(Root, "locks");
    public string Temp => Path.Combine(Root, "tmp");
    public string Logs => Path.Combine(Root, "logs");
    private string ListFile => Path.Combine(Root, "list");

    public void Create()
    {
        Directory.CreateDirectory(Locks);
        Directory.CreateDirectory(Temp);
    }

    /// <summary>Notes the list this folder is made from (its full path, one line).</summary>
    public void Remember(string csv)
    {
        var path = Path.GetFullPath(csv);
        if (List() == path)
            return;
        var temp = ListFile + $".{Environment.ProcessId}.tmp";
        File.WriteAllText(temp, path + "\n");
        File.Move(temp, ListFile, overwrite: true);
    }

    /// <summary>The list this folder was made from, when a run noted it.</summary>
    public string? List()
    {
        try
        {
            return File.ReadAllText(ListFile).Trim() is { Length: > 0 } path ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
