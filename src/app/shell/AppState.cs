using System.Runtime.CompilerServices;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell;

/// <summary>
/// What the app keeps across screens and scenes, one per game: the flags every screen reads here,
/// and each subsystem's own state as a part of its own type. The static names the screens have
/// always used read and write the current game's state, so two games in one process (tests, the
/// render road's rows) never see each other's.
/// </summary>
public sealed class AppState
{
    private static readonly ConditionalWeakTable<Game, AppState> ByGame = new();

    /// <summary>For code that runs with no game made yet, one per flow of work (a test's).</summary>
    private static readonly AsyncLocal<AppState?> Detached = new();

    private readonly Dictionary<Type, object> _parts = [];

    /// <summary>The current game's state (see <see cref="Game.Current"/>).</summary>
    public static AppState Current => Game.Current is { } game ? Of(game) : Detached.Value ??= new AppState();

    public static AppState Of(Game game) => ByGame.GetValue(game, _ => new AppState());

    /// <summary>True while the preview screen is the one to come back to.</summary>
    public bool isPreviewScreen;

    /// <summary>The theme number the preview shows and the loaders load.</summary>
    public int themeNo;

    /// <summary>Set while a theme's bundle is being loaded for its preview.</summary>
    public bool isProcessComplete;

    /// <summary>The content address the bundles are read from.</summary>
    public string URLANDROID = "";

    /// <summary>Set once the start-up bundles are in for this run: only then can Start and Settings lead anywhere.</summary>
    public bool isStartUpReady;

    /// <summary>A subsystem's own state, made at its first use.</summary>
    public T Part<T>() where T : class, new()
    {
        lock (_parts)
        {
            if (!_parts.TryGetValue(typeof(T), out var part))
                _parts[typeof(T)] = part = new T();
            return (T)part;
        }
    }

    /// <summary>Back to the state of a new process: every part is dropped, and let go of first when it holds something.</summary>
    public void Reset()
    {
        object[] parts;
        lock (_parts)
        {
            parts = [.. _parts.Values];
            _parts.Clear();
        }
        foreach (var part in parts)
            (part as IDisposable)?.Dispose();
        isPreviewScreen = false;
        themeNo = 0;
        isProcessComplete = false;
        URLANDROID = "";
        isStartUpReady = false;
    }
}
