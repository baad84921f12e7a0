namespace Wishreel.Platform.Content;

/// <summary>Free space where downloads land; null when the query fails.</summary>
public interface IFreeSpace
{
    long? AvailableBytes { get; }
}

/// <summary>The free space of the drive that holds the data folder.</summary>
public sealed class DataFolderFreeSpace(string folder) : IFreeSpace
{
    public long? AvailableBytes
    {
        get
        {
            try
            {
                return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                return null;
            }
        }
    }
}

/// <summary>Free space set by hand, for tests: a full disk or a failing query.</summary>
public sealed class SettableFreeSpace(long? bytes = long.MaxValue) : IFreeSpace
{
    public long? AvailableBytes { get; set; } = bytes;
}
