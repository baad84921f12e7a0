namespace Wishreel.Platform.Content;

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
