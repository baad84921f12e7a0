namespace Wishreel.App.Shell;

/// <summary>
/// What crosses screens and scenes lives in the game's <see cref="AppState"/>, so each game starts
/// from the initial values. Reset puts the current game's back, as for a new process (tests).
/// </summary>
public static class SharedFlags
{
    public static void Reset() => AppState.Current.Reset();
}
