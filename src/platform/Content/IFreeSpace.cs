namespace Wishreel.Platform.Content;

/// <summary>Free space where downloads land; null when the query fails.</summary>
public interface IFreeSpace
{
    long? AvailableBytes { get; }
}
