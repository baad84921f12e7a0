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

    /// <summary>Raised on the main loop when done.</summary>
    public event Action<ContentOperation>? Completed;

    internal void ReportProgress(float value) => _progress = Math.Clamp(value, 0f, 0.999f);

    internal void Finish(string? error, Action? applyResult = null) => _post(() =>
    {
        applyResult?.Invoke();
        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
    });
}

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
