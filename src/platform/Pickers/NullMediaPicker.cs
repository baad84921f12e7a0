namespace Wishreel.Platform.Pickers;

/// <summary>The headless form: there is nothing to pick with, so every pick fails and no answer comes.</summary>
public sealed class NullMediaPicker : IMediaPicker
{
    public const string Reason = "This run has no file pickers.";

    public Task<string?> PickPhoto(int imageSize) => Task.FromException<string?>(new NotSupportedException(Reason));

    public Task<string?> PickSong() => Task.FromException<string?>(new NotSupportedException(Reason));
}
