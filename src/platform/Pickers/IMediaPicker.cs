namespace Wishreel.Platform.Pickers;

/// <summary>
/// The host's photo and song pickers. Each pick answers the chosen file's path, or null when the
/// user closed the picker without choosing; a host that cannot pick fails the task.
/// </summary>
public interface IMediaPicker
{
    /// <param name="imageSize">The slot's picture size, for a picker that reduces what it answers.</param>
    Task<string?> PickPhoto(int imageSize);

    Task<string?> PickSong();
}
