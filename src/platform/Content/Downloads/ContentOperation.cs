using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Content.Downloads;

/// <summary>
/// Background work whose end is seen on the main loop: the worker reports through the game's
/// post queue, so <see cref="IsDone"/>, the result and <see cref="Error"/> change only between
/// frames and a routine waiting with <c>Wait.For(op)</c> resumes on the main loop.
/// </summary>
public abstract class ContentOperation : IAsyncOperation
{
    private readonly Action<Action> _post;
    private volatile float _progress;

    protected ContentOperation(string url, Action<Action> post)
    {
        Url = url;
        _post = post;
    }

    public string Url { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : _progress;

    /// <summary>Null on success; otherwise what went wrong, in words for the log.</summary>
    public string? Error { get; private set; }

    /// <summary>What kind of failure <see cref="Error"/> is, so the user is told the right thing.</summary>
    public DownloadFailure Failure { get; private set; }

    /// <summary>Raised on the main loop when done.</summary>
    public event Action<ContentOperation>? Completed;

    internal void ReportProgress(float value) => _progress = Math.Clamp(value, 0f, 0.999f);

    internal void Finish(string? error, Action? applyResult = null, DownloadFailure failure = DownloadFailure.Other) => _post(() =>
    {
        applyResult?.Invoke();
        Error = error;
        Failure = error == null ? DownloadFailure.None : failure;
        IsDone = true;
        Completed?.Invoke(this);
    });
}

public enum DownloadFailure
{
    None,

    /// <summary>Unreachable, refused, cut short or damaged: worth trying again.</summary>
    Other,

    /// <summary>Data came too slowly for too long, or not at all.</summary>
    TooSlow,

    /// <summary>Larger than the catalogue says it is, or than any bundle may be.</summary>
    TooLarge,
}

/// <summary>A download refused for its size.</summary>
public sealed class OversizedDownloadException(string message) : BundleException(message);

/// <summary>A download that stalled or trickled for too long.</summary>
public sealed class SlowDownloadException(string message) : TimeoutException(message);

/// <summary>A bundle request: done with a loaded bundle, or with an error and none.</summary>
public sealed class BundleRequest(string url, Action<Action> post) : ContentOperation(url, post)
{
    public AssetBundle? Bundle { get; internal set; }

    /// <summary>True when the bundle came from the cache without any network.</summary>
    public bool FromCache { get; internal set; }
}

/// <summary>A plain download or a "file://" read: its bytes once done.</summary>
public sealed class DownloadRequest(string url, Action<Action> post) : ContentOperation(url, post)
{
    public byte[]? Data { get; internal set; }

    public string Text => Data == null ? "" : System.Text.Encoding.UTF8.GetString(Data);
}
