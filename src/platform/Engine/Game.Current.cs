namespace Wishreel.Platform.Engine;

public sealed partial class Game
{
    [ThreadStatic]
    private static Game? _stepping;

    private static readonly AsyncLocal<Game?> Made = new();

    /// <summary>
    /// The game whose frame runs on this thread, or else the one last made in this flow of work
    /// (a host's set-up, a test). What the app keeps per game is found through it.
    /// </summary>
    public static Game? Current => _stepping ?? Made.Value;

    private void MakeCurrent() => Made.Value = this;

    /// <summary>Runs <paramref name="work"/> with this game current on the thread, as its frames run.</summary>
    private void AsCurrent<T>(T state, Action<Game, T> work)
    {
        var outer = _stepping;
        _stepping = this;
        try
        {
            work(this, state);
        }
        finally
        {
            _stepping = outer;
        }
    }
}
