using Wishreel.Platform.Pickers;

namespace Wishreel.Tests.App.Editor;

/// <summary>Pickers that answer what the test queued (null: closed without a pick), and note what was asked.</summary>
public sealed class AnsweringPickers : IMediaPicker
{
    public Queue<string?> Photos { get; } = new();
    public Queue<string?> Songs { get; } = new();
    public List<int> PhotoSizes { get; } = [];

    public Task<string?> PickPhoto(int imageSize)
    {
        PhotoSizes.Add(imageSize);
        return Task.FromResult(Photos.Dequeue());
    }

    public Task<string?> PickSong() => Task.FromResult(Songs.Dequeue());
}
