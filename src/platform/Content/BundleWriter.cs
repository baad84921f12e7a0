using System.IO.Compression;
using System.Text.Json;

namespace Wishreel.Platform.Content;

/// <summary>
/// Builds a bundle archive: add assets, then <see cref="Write"/> puts the index (with its
/// content hash) first and the assets after it. Pictures and audio are stored without
/// recompression where they are already compressed.
/// </summary>
public sealed class BundleWriter(string name, string kind = BundleKinds.Assets)
{
    private static readonly JsonSerializerOptions IndexJson = new() { WriteIndented = true };

    private readonly List<(BundleAssetEntry Entry, byte[] Bytes)> _assets = [];
    private readonly List<string> _scenes = [];

    public string Name { get; } = name;

    public BundleWriter Add(string assetName, string type, byte[] bytes, string? path = null)
    {
        path ??= $"{type}/{assetName}{ExtensionOf(type)}";
        EntryPaths.Require(path);
        if (_assets.Any(a => a.Entry.Path == path))
            throw new ArgumentException($"The bundle {Name} already has an entry \"{path}\".");
        _assets.Add((new BundleAssetEntry(assetName, type, path, bytes.LongLength), bytes));
        if (type == AssetTypes.Scene)
            _scenes.Add(path);
        return this;
    }

    // Ogg pages start with "OggS"; deflating them again only costs time.
    private static bool IsCompressedAudio(byte[] bytes) => bytes.AsSpan().StartsWith("OggS"u8);

    public static string ExtensionOf(string type) => type switch
    {
        AssetTypes.Texture => ".png",
        AssetTypes.Audio => ".wav",
        AssetTypes.Scene => ".scene",
        AssetTypes.Text => ".txt",
        _ => ".json",
    };

    public BundleIndex BuildIndex() => new()
    {
        Name = Name,
        Kind = kind,
        Assets = _assets.Select(a => a.Entry).ToList(),
        ScenePaths = [.. _scenes],
        ContentHash = ContentHash.OfAssets(_assets.Select(a => (a.Entry.Path, a.Bytes))),
    };

    public void Write(Stream output)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        var index = zip.CreateEntry(BundleArchive.IndexPath, CompressionLevel.Optimal);
        using (var s = index.Open())
            JsonSerializer.Serialize(s, BuildIndex(), IndexJson);
        foreach (var (entry, bytes) in _assets)
        {
            var level = entry.Type is AssetTypes.Texture || IsCompressedAudio(bytes) ? CompressionLevel.NoCompression : CompressionLevel.Fastest;
            using var s = zip.CreateEntry(entry.Path, level).Open();
            s.Write(bytes);
        }
    }

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        Write(ms);
        return ms.ToArray();
    }

    /// <summary>Writes to a temporary file beside the target and renames it into place.</summary>
    public void WriteFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp" + Environment.ProcessId;
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            Write(fs);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
