using System.Text.Json;
using Wishreel.Platform.Logging;

namespace Wishreel.App.Editor.Drafts;

/// <summary>
/// The drafts folder of the data folder: one JSON file per draft and its small picture beside
/// it. Writes are atomic (temporary file, flush, rename); only the newest few drafts are kept; a
/// damaged file is passed over with a line in the log. Safe to use from a background thread.
/// </summary>
public sealed class DraftStore(string folder, ILog log)
{
    /// <summary>Drafts kept; writing a newer one removes the oldest.</summary>
    public const int Kept = 3;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };
    private readonly object _gate = new();

    public string Folder { get; } = folder;

    public static DraftStore In(string dataFolder, ILog log) => new(Path.Combine(dataFolder, "drafts"), log);

    /// <summary>The drafts, newest first.</summary>
    public IReadOnlyList<Draft> List()
    {
        lock (_gate)
        {
            if (!Directory.Exists(Folder))
                return [];
            var drafts = new List<Draft>();
            foreach (var file in Directory.EnumerateFiles(Folder, "*.json"))
            {
                if (Read(file) is { } draft)
                    drafts.Add(draft);
            }
            return [.. drafts.OrderByDescending(d => d.ChangedAt)];
        }
    }

    public Draft? Find(string id) => IsId(id) ? Read(FileOf(id)) : null;

    /// <summary>Writes the draft over its earlier self, then keeps only the <see cref="Kept"/> newest.</summary>
    public void Write(Draft draft)
    {
        if (!IsId(draft.Id))
            throw new ArgumentException($"'{draft.Id}' is not a draft's id.", nameof(draft));
        lock (_gate)
        {
            Directory.CreateDirectory(Folder);
            WriteAtomically(FileOf(draft.Id), JsonSerializer.SerializeToUtf8Bytes(draft, Json));
            foreach (var old in List().Skip(Kept))
                DeleteFiles(old.Id);
        }
    }

    /// <summary>The draft's small picture, as PNG bytes.</summary>
    public void WritePicture(string id, byte[] png)
    {
        if (!IsId(id))
            return;
        lock (_gate)
        {
            Directory.CreateDirectory(Folder);
            WriteAtomically(PictureOf(id), png);
        }
    }

    public string PictureOf(string id) => Path.Combine(Folder, id + ".png");

    public void Delete(string id)
    {
        if (!IsId(id))
            return;
        lock (_gate)
            DeleteFiles(id);
    }

    /// <summary>A new draft's id: short, and safe as a file name.</summary>
    public static string NewId() => Guid.NewGuid().ToString("N")[..12];

    private string FileOf(string id) => Path.Combine(Folder, id + ".json");

    /// <summary>Ids are ours (hex); anything else could name a file outside the folder.</summary>
    private static bool IsId(string id) => id.Length is > 0 and <= 32 && id.All(char.IsAsciiHexDigitLower);

    private Draft? Read(string file)
    {
        try
        {
            var draft = JsonSerializer.Deserialize<Draft>(File.ReadAllBytes(file), Json);
            if (draft is { Format: Draft.CurrentFormat, Slots: not null } && IsId(draft.Id) && Path.GetFileNameWithoutExtension(file) == draft.Id)
                return draft;
            log.Warning($"Draft '{file}' is not one this version reads; it is passed over.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"Draft '{file}' could not be read ({e.Message}); it is passed over.");
        }
        return null;
    }

    private void DeleteFiles(string id)
    {
        foreach (var file in new[] { FileOf(id), PictureOf(id) })
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Draft file '{file}' could not be removed: {e.Message}");
            }
        }
    }

    private static void WriteAtomically(string path, byte[] bytes) => Wishreel.Platform.Storage.AtomicFile.Write(path, bytes, path + ".tmp");
}
