using System.IO.Compression;
using System.Text.Json;

namespace Wishreel.Platform.Content;

/// <summary>
/// A bundle file opened for reading. Opening checks everything before any asset is used: every
/// entry path stays inside the bundle, every entry is listed by the index, nothing unpacks to
/// more than the index says, and (when asked) the assets' bytes match the index's content hash.
/// </summary>
public sealed class BundleArchive : IDisposable
{
    public const string IndexPath = "index.json";

    /// <summary>The index itself may be this large at most.</summary>
    public const long MaxIndexBytes = 4 << 20;

    /// <summary>No asset of ours unpacks to more than this; a larger one is refused before anything is allocated.</summary>
    public const long MaxAssetBytes = 256L << 20;

    /// <summary>All assets of a bundle together unpack to at most this.</summary>
    public const long MaxContentBytes = 2L << 30;

    /// <summary>
    /// How far an entry above <see cref="RatioFloorBytes"/> may inflate. Real pictures, sound and
    /// documents stay far below; an archive built to explode does not.
    /// </summary>
    public const long MaxCompressionRatio = 200;

    public const long RatioFloorBytes = 1L << 20;

    private readonly ZipArchive _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);

    private BundleArchive(ZipArchive zip, BundleIndex index)
    {
        _zip = zip;
        Index = index;
        foreach (var e in zip.Entries)
            _entries[e.FullName] = e;
    }

    public BundleIndex Index { get; }

    public static BundleArchive Open(string path, bool verifyContent)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BundleException($"The bundle file {path} cannot be read: {e.Message}", e);
        }
        return Open(stream, verifyContent);
    }

    /// <summary>Takes ownership of the stream.</summary>
    public static BundleArchive Open(Stream stream, bool verifyContent)
    {
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            stream.Dispose();
            throw new BundleException($"Not a bundle archive: {e.Message}", e);
        }
        try
        {
            var index = ReadIndex(zip);
            Validate(zip, index);
            if (stream.CanSeek && stream.Length > MaxFileSize(index, zip.Entries.Count))
                throw new BundleException($"The bundle file is {stream.Length} bytes, far more than its index's {index.ContentSize}.");
            // Many small entries can explode together where no one of them does.
            if (stream.CanSeek && index.ContentSize > RatioFloorBytes && index.ContentSize / Math.Max(1, stream.Length) > MaxCompressionRatio)
                throw new BundleException($"The bundle would inflate {index.ContentSize / Math.Max(1, stream.Length)} times; no real bundle does.");
            var archive = new BundleArchive(zip, index);
            if (verifyContent)
                archive.VerifyContent();
            return archive;
        }
        catch (Exception e)
        {
            zip.Dispose();
            if (e is BundleException)
                throw;
            if (e is InvalidDataException or IOException or JsonException)
                throw new BundleException($"The bundle is damaged: {e.Message}", e);
            throw;
        }
    }

    /// <summary>What an archive of that index may weigh: its content, plus headers, plus slack for poor compression.</summary>
    public static long MaxFileSize(BundleIndex index, int entries) =>
        index.ContentSize + index.ContentSize / 8 + MaxIndexBytes + 1024L * (entries + 1);

    private static BundleIndex ReadIndex(ZipArchive zip)
    {
        foreach (var e in zip.Entries)
            EntryPaths.Require(e.FullName);
        var entry = zip.GetEntry(IndexPath) ?? throw new BundleException("The bundle has no index.");
        if (entry.Length > MaxIndexBytes)
            throw new BundleException($"The bundle's index is {entry.Length} bytes, more than an index may be.");
        using var s = entry.Open();
        var index = JsonSerializer.Deserialize<BundleIndex>(s) ?? throw new BundleException("The bundle's index is empty.");
        if (index.Format != BundleIndex.CurrentFormat)
            throw new BundleException($"The bundle's format {index.Format} is not one this version reads.");
        return index;
    }

    private static void Validate(ZipArchive zip, BundleIndex index)
    {
        var listed = new Dictionary<string, BundleAssetEntry>(StringComparer.Ordinal);
        foreach (var a in index.Assets)
        {
            EntryPaths.Require(a.Path);
            if (a.Size < 0 || !listed.TryAdd(a.Path, a))
                throw new BundleException($"The bundle's index lists \"{a.Path}\" wrongly.");
            if (a.Size > MaxAssetBytes)
                throw new BundleException($"\"{a.Path}\" would unpack to {a.Size} bytes, more than an asset may be.");
        }
        if (index.ContentSize > MaxContentBytes)
            throw new BundleException($"The bundle would unpack to {index.ContentSize} bytes, more than a bundle may be.");
        foreach (var e in zip.Entries)
        {
            if (e.FullName == IndexPath)
                continue;
            if (!listed.TryGetValue(e.FullName, out var a))
                throw new BundleException($"The archive entry \"{e.FullName}\" is not in the bundle's index.");
            if (e.Length != a.Size)
                throw new BundleException($"\"{e.FullName}\" unpacks to {e.Length} bytes; the index says {a.Size}.");
            if (e.Length > RatioFloorBytes && e.Length / Math.Max(1, e.CompressedLength) > MaxCompressionRatio)
                throw new BundleException($"\"{e.FullName}\" inflates {e.Length / Math.Max(1, e.CompressedLength)} times; no real asset does.");
        }
        foreach (var a in index.Assets)
        {
            if (zip.GetEntry(a.Path) == null)
                throw new BundleException($"The bundle lacks \"{a.Path}\" that its index lists.");
        }
    }

    /// <summary>Reads every asset once and compares the hash with the index's.</summary>
    public void VerifyContent()
    {
        var actual = ContentHash.OfAssets(Index.Assets.Select(a => (a.Path, ReadBytes(a))));
        if (!string.Equals(actual, Index.ContentHash, StringComparison.OrdinalIgnoreCase))
            throw new BundleException("The bundle's content does not match its index's hash.");
    }

    public BundleAssetEntry? Find(string name, string type) =>
        Index.Assets.FirstOrDefault(a => a.Name == name && a.Type == type);

    /// <summary>An asset's bytes, reading no more than the index allows.</summary>
    public byte[] ReadBytes(BundleAssetEntry asset)
    {
        var entry = _entries.GetValueOrDefault(asset.Path) ?? throw new BundleException($"The bundle lacks \"{asset.Path}\".");
        lock (_zip)
        {
            try
            {
                return ReadEntry(entry, asset);
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                // A file damaged after it was checked fails here, in the inflater.
                throw new BundleException($"\"{asset.Path}\" cannot be unpacked: {e.Message}", e);
            }
        }
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry, BundleAssetEntry asset)
    {
        using var s = entry.Open();
        var bytes = new byte[asset.Size];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = s.Read(bytes, read, bytes.Length - read);
            if (n == 0)
                throw new BundleException($"\"{asset.Path}\" ended early.");
            read += n;
        }
        if (s.ReadByte() != -1)
            throw new BundleException($"\"{asset.Path}\" is longer than its index says.");
        return bytes;
    }

    public void Dispose() => _zip.Dispose();
}
