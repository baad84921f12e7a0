using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Audio;

/// <summary>
/// A song read into a clip on a worker thread, so the window keeps drawing while a long file
/// decodes; a routine waits for it with <c>Wait.For</c>. Ends with a clip or with the reason
/// there is none.
/// </summary>
public sealed class AudioFileRead : IAsyncOperation
{
    private volatile bool _done;

    private AudioFileRead()
    {
    }

    public bool IsDone => _done;

    public float Progress => _done ? 1 : 0;

    public AudioClip? Clip { get; private set; }

    public string? Error { get; private set; }

    /// <summary>True when the file is longer than the limit it was read with.</summary>
    public bool TooLong { get; private set; }

    public static AudioFileRead Start(IAudioDecoder decoder, string path, double maxSeconds)
    {
        var read = new AudioFileRead();
        Task.Run(() =>
        {
            try
            {
                read.Clip = decoder.Decode(path, maxSeconds);
            }
            catch (AudioTooLongException e)
            {
                read.TooLong = true;
                read.Error = e.Message;
            }
            catch (Exception e)
            {
                // Whatever a damaged file makes a decoder throw, the user gets the message for an unreadable song.
                read.Error = e.Message;
            }
            finally
            {
                read._done = true;
            }
        });
        return read;
    }
}
