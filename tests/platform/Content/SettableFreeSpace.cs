using Wishreel.Platform.Content;

namespace Wishreel.Tests.Platform.Content;

/// <summary>Free space set by hand: a full disk or a failing query.</summary>
public sealed class SettableFreeSpace(long? bytes = long.MaxValue) : IFreeSpace
{
    public long? AvailableBytes { get; set; } = bytes;
}
