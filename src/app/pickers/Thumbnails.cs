using Wishreel.Platform.Engine;
using Wishreel.Platform.Photos;
using Wishreel.Platform.Rendering;

namespace Wishreel.App.Pickers;

/// <summary>
/// Small pictures of the files a browser shows, made in the background two at a time, newest
/// request first, so a folder of hundreds of photos stays responsive. Only the most recent
/// ones are kept.
/// </summary>
public sealed class Thumbnails : IDisposable
{
    public const int Side = 256;
    public const int Kept = 96;

    private readonly Game _game;
    private readonly IPhotoDecoder _decoder;
    private readonly Dictionary<string, Texture2D?> _done = [];
    private readonly LinkedList<string> _order = [];
    private readonly Stack<string> _wanted = new();
    private readonly HashSet<string> _queued = [];
    private readonly object _gate = new();
    private readonly SemaphoreSlim _workers = new(2);
    private bool _disposed;

    public Thumbnails(Game game)
    {
        _game = game;
        _decoder = PhotoServices.For(game);
    }

    /// <summary>The thumbnail of <paramref name="path"/>, or null while it is made (or when it cannot be).</summary>
    public Texture2D? Get(string path)
    {
        if (_done.TryGetValue(path, out var t))
        {
            _order.Remove(path);
            _order.AddFirst(path);
            return t;
        }
        lock (_gate)
        {
            if (_queued.Add(path))
                _wanted.Push(path);
        }
        Pump();
        return null;
    }

    /// <summary>Forgets what was asked for but not begun (the folder changed).</summary>
    public void CancelPending()
    {
        lock (_gate)
        {
            _wanted.Clear();
            _queued.Clear();
        }
    }

    private void Pump()
    {
        while (_workers.Wait(0))
        {
            string? path;
            lock (_gate)
                _wanted.TryPop(out path);
            if (path == null)
            {
                _workers.Release();
                return;
            }
            Task.Run(() =>
            {
                Texture2D? made = null;
                try
                {
                    made = _decoder.Decode(path, Side);
                }
                catch (Exception e) when (e is PhotoDecodeException or IOException)
                {
                }
                finally
                {
                    _workers.Release();
                }
                _game.Post(() => Store(path, made));
            });
        }
    }

    private void Store(string path, Texture2D? made)
    {
        lock (_gate)
            _queued.Remove(path);
        if (_disposed)
            return;
        _done[path] = made;
        _order.AddFirst(path);
        while (_order.Count > Kept)
        {
            var old = _order.Last!.Value;
            _order.RemoveLast();
            if (_done.Remove(old, out var gone) && gone != null)
                _game.Graphics.ReleaseTexture(gone);
        }
        Pump();
    }

    public void Dispose()
    {
        _disposed = true;
        CancelPending();
        foreach (var t in _done.Values)
        {
            if (t != null)
                _game.Graphics.ReleaseTexture(t);
        }
        _done.Clear();
        _order.Clear();
    }
}
