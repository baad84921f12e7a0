using System.Globalization;
using Microsoft.Win32.SafeHandles;
using Wishreel.Platform.Hosting;

namespace Wishreel.Desktop.Rendering;

/// <summary>
/// Frames of the layers the rows of a guest list have in common (the background and what lies
/// under the first photo or text), drawn by whichever worker gets to a frame first and read by
/// the others instead of drawing them again. Each picture is a file named by a hash of everything
/// that was drawn into it, in a folder in memory the list's workers share; a worker that finds no
/// file, or a file of the wrong size, draws the layers itself. A picture is kept only while the
/// machine has memory to spare.
/// </summary>
public sealed class SharedLayers
{
    /// <summary>The folder the list's workers share; set by the list for its workers.</summary>
    public const string FolderVariable = "WISHREEL_SHARED_LAYERS";

    private readonly string _folder;
    private readonly long _keepFree;
    private bool _full;

    /// <param name="keepFree">Memory the machine must still have free after a picture is kept.</param>
    public SharedLayers(string folder, long keepFree)
    {
        _folder = folder;
        _keepFree = keepFree;
    }

    /// <summary>Pictures read from the folder instead of drawn.</summary>
    public int Read { get; private set; }

    /// <summary>Pictures drawn here and kept for the others.</summary>
    public int Kept { get; private set; }

    /// <summary>Pictures drawn here that another worker had claimed, or that found no room.</summary>
    public int Drawn { get; private set; }

    /// <summary>The workers' store, when the list set one for them.</summary>
    public static SharedLayers? FromEnvironment()
    {
        if (Environment.GetEnvironmentVariable(FolderVariable) is not { Length: > 0 } folder || !Directory.Exists(folder))
            return null;
        return new SharedLayers(folder, KeepFreeFor(MemoryTotal() ?? 0));
    }

    /// <summary>A quarter of the machine's memory stays free for the workers themselves and everything else.</summary>
    private static long KeepFreeFor(long total) => Math.Max(total / 4, 1L << 30);

    /// <summary>Reads the picture drawn under <paramref name="key"/> into <paramref name="into"/>; false when there is none of that size.</summary>
    public bool TryRead(UInt128 key, Span<byte> into)
    {
        try
        {
            using var file = File.OpenHandle(PathOf(key), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (RandomAccess.GetLength(file) != into.Length || !ReadAll(file, into))
                return false;
            Read++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether this worker should keep the picture it is about to draw under <paramref name="key"/>:
    /// no other has taken it, and the machine has room for <paramref name="bytes"/> more. A refusal
    /// counts as a picture drawn alone.
    /// </summary>
    public bool TryClaim(UInt128 key, long bytes)
    {
        if (_full || MemoryAvailable() is not { } free || free - bytes < _keepFree || RoomInFolder() < bytes)
        {
            Drawn++;
            return false;
        }
        try
        {
            File.OpenHandle(PathOf(key) + ".claim", FileMode.CreateNew, FileAccess.Write).Dispose();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Drawn++;
            return false;
        }
    }

    /// <summary>Keeps a claimed picture for the others: written aside, then given its name whole.</summary>
    public void Keep(UInt128 key, ReadOnlySpan<byte> pixels)
    {
        var path = PathOf(key);
        var temp = path + ".part";
        try
        {
            using (var file = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.None, pixels.Length))
                RandomAccess.Write(file, pixels, 0);
            File.Move(temp, path, overwrite: false);
            Kept++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full folder only costs the others the drawing; this worker keeps no more.
            _full = true;
            try { File.Delete(temp); } catch (IOException) { }
        }
    }

    /// <summary>Free bytes where the pictures are kept (a container's shared memory may be small).</summary>
    private long RoomInFolder()
    {
        try
        {
            return new DriveInfo(_folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return 0;
        }
    }

    private string PathOf(UInt128 key) => Path.Combine(_folder, key.ToString("x32", CultureInfo.InvariantCulture));

    private static bool ReadAll(SafeFileHandle file, Span<byte> into)
    {
        long offset = 0;
        while (offset < into.Length)
        {
            int n = RandomAccess.Read(file, into[(int)offset..], offset);
            if (n <= 0)
                return false;
            offset += n;
        }
        return true;
    }

    private static long? MemoryAvailable() => MemoryFigure("MemAvailable");

    private static long? MemoryTotal() => MemoryFigure("MemTotal");

    private static long? MemoryFigure(string field)
    {
        try
        {
            return MemInfo.Bytes(MemInfo.Read(), field);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
