namespace Wishreel.Platform.Recording;

/// <summary>
/// The backend that turns frames and samples into a finished video file. One per recording;
/// it writes somewhere temporary and only puts a checked, complete file at the final path.
/// </summary>
public interface IVideoEncoder : IDisposable
{
    /// <summary>A buffer of Width*Height*4 bytes to read the next frame into; blocks while the encoder is behind.</summary>
    byte[] RentFrame();

    /// <summary>Takes a rented buffer holding one RGBA frame, row 0 at the top.</summary>
    void SubmitFrame(byte[] rgba);

    /// <summary>Interleaved samples in the recording's channel layout; copied before the call returns.</summary>
    void SubmitAudio(ReadOnlySpan<float> interleaved);

    /// <summary>Set once the encoder failed; later frames and samples are dropped.</summary>
    string? Failure { get; }

    /// <summary>Ends the input, waits for the file, checks it and moves it into place. Throws <see cref="RecordingException"/>.</summary>
    void Finish();

    /// <summary>Stops at once; nothing is left at the final path.</summary>
    void Abort();
}

/// <summary>Opens encoders; chosen once at start-up.</summary>
public interface IVideoEncoderFactory
{
    /// <summary>Throws <see cref="RecordingException"/> with a message for the user when recording is not possible here.</summary>
    IVideoEncoder Open(RecorderSettings settings, string finalPath);

    /// <summary>
    /// Removes temporary files a killed run left in <paramref name="folder"/>. A partial file that
    /// is a whole video (the run closed while it was being finished) is put at its final path
    /// instead; those paths are returned.
    /// </summary>
    IReadOnlyList<string> RemoveLeftovers(string folder);
}
