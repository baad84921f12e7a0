using System.Runtime.CompilerServices;
using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Bridge;

/// <summary>
/// The native dialog and toast plugin: a short toast, and four events the app subscribes to
/// (a file chosen, a file choice failed, the positive and the negative button of a confirmation
/// dialog). Each event has one handler; subscribing replaces the earlier one. Events are raised
/// on the main loop.
/// </summary>
public sealed class NativeDialogs
{
    private static readonly ConditionalWeakTable<Game, NativeDialogs> Attached = new();

    private readonly Game _game;

    private NativeDialogs(Game game) => _game = game;

    public static NativeDialogs For(Game game) => Attached.GetValue(game, g => new NativeDialogs(g));

    public Action<string>? FileChosen { get; set; }
    public Action<string>? FileChoiceFailed { get; set; }
    public Action? DialogPositive { get; set; }
    public Action? DialogNegative { get; set; }

    /// <summary>A short toast (duration 0) or a long one (1).</summary>
    public void ShowToast(string text, int duration = 0) =>
        _game.Toasts.Show(text, duration == 1 ? ToastClass.LongSeconds : ToastClass.ShortSeconds);

    public void RaiseFileChosen(string path) => _game.Post(() => FileChosen?.Invoke(path));

    public void RaiseFileChoiceFailed(string error) => _game.Post(() => FileChoiceFailed?.Invoke(error));

    public void RaiseDialogPositive() => _game.Post(() => DialogPositive?.Invoke());

    public void RaiseDialogNegative() => _game.Post(() => DialogNegative?.Invoke());
}
