/*
 * Turns the lines of a text script into parsed commands, then plays them in order against a live
 * game through two calls made around each frame step. BeforeFrame writes the current command's
 * pointer, key, text or wheel input for the step about to run; AfterFrame checks the result and
 * decides whether to move on. The two share _index, _phase and _clickPoint, so they must
 * alternate: a click is located after one step, pressed before the next and released before the
 * one after that. Finished and ExitCode expose how the script ended.
 */
using System.Globalization;
using System.Numerics;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.Platform.Hosting;

/// <summary>What a drive script needs from the window it drives.</summary>
public interface IDriveHost
{
    void SaveScreenshot(string path);
    void Print(string line);

    /// <summary>True while the window shows only some steps, as while a recording runs faster than it can show.</summary>
    bool SkipsFrames => false;

    /// <summary>Makes the window show the next step, for a shot of that exact moment.</summary>
    void ShowNextFrame() { }
}

/// <summary>
/// Thrown while a script is loaded and parsed, before any command runs. A command that fails during
/// play goes through Fail and ExitCode instead.
/// </summary>
public sealed class DriveScriptException(string message) : Exception(message);

/// <summary>
/// Drives a running app one command a line, as a user would: waits, clicks through the event
/// system, keys, typing, screenshots and assertions. A failed assertion or an unknown path ends
/// the app with status 1; "quit" ends it with 0; after the last command the app keeps running.
/// </summary>
public sealed class DriveScript
{
    private const double DefaultTimeout = 15;

    private readonly List<DriveCommand> _commands;
    private int _index;
    /// <summary>
    /// Unscaled time at which AfterFrame first saw the current command; -1 means it has not seen it
    /// yet.
    /// </summary>
    private double _commandStart = -1;
    /// <summary>
    /// How far the current command has got, back to 0 when it completes. For click and press, 1
    /// means the point is found and 2 that the press has been played; for key and type, 1 means the
    /// input was sent; for wheel, the point is found; for shot, the next frame was asked for.
    /// </summary>
    private int _phase;
    /// <summary>
    /// Outlives the command that set it, so the pointer can rest at the last place used during
    /// later commands.
    /// </summary>
    private Vector2 _clickPoint;

    public DriveScript(IEnumerable<string> lines, string baseFolder = ".")
    {
        BaseFolder = baseFolder;
        _commands = [];
        int n = 0;
        foreach (var raw in lines)
        {
            // Counted before blank and "#" lines are skipped, so error messages give the line
            // number an editor shows.
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            _commands.Add(DriveCommand.Parse(line, n));
        }
    }

    public static DriveScript Load(string path)
    {
        if (!File.Exists(path))
            throw new DriveScriptException($"drive script '{path}' does not exist");
        return new DriveScript(File.ReadAllLines(path), Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
    }

    public string BaseFolder { get; }

    /// <summary>
    /// Set when the commands run out, on "quit" and by Fail. Finished with a null ExitCode means
    /// the script ran out and the app stays open.
    /// </summary>
    public bool Finished { get; private set; }

    public int? ExitCode { get; private set; }

    /// <summary>
    /// Null once the commands run out or an exit code is set. Both frame methods go through it, so
    /// setting ExitCode is enough to stop the script.
    /// </summary>
    private DriveCommand? Current => _index < _commands.Count && ExitCode == null ? _commands[_index] : null;

    /// <summary>Called before each frame step: puts this frame's synthetic input in place.</summary>
    public void BeforeFrame(Game game, FrameInput input)
    {
        if (Current is not { } cmd)
            return;
        // Verbs without a case here send no input of their own. Key and type move to phase 1 in
        // this method, which limits them to a single frame; click, press and wheel wait for
        // AfterFrame to find their point first.
        switch (cmd.Verb)
        {
            case "click" or "press" when _phase == 1:
                PointerScript.Press(input, _clickPoint);
                break;
            case "click" or "press" when _phase == 2:
                PointerScript.Release(input, _clickPoint);
                break;
            case "key" when _phase == 0:
                // Only the last key counts as newly pressed; modifiers are just reported as held.
                // "Ctrl+A" gives KeysDown A and KeysHeld Control.
                input.KeysDown.Add(cmd.Key);
                input.KeysHeld.UnionWith(cmd.Held);
                _phase = 1;
                break;
            case "type" when _phase == 0:
                input.Typed += cmd.Text;
                _phase = 1;
                break;
            case "wheel" when _phase == 1:
                // Added again before each step until the command's seconds are over, so the total
                // depends on the frame count: -1 for 0.5 s at 60 steps a second scrolls by about
                // -30.
                input.Wheel += (float)cmd.Amount;
                break;
        }
        // Gives the pointer a place only when the frame has none, so a position already in the
        // input wins.
        if (input.PointerPosition == null && _phase > 0)
            input.PointerPosition = _clickPoint;
    }

    /// <summary>Called after each frame step and its drawing: checks, waits, shots, advances.</summary>
    public void AfterFrame(Game game, IDriveHost host)
    {
        // Several instant commands may run in one frame; waits and clicks hold the script.
        for (int guard = 0; guard < 64 && Current is { } cmd; guard++)
        {
            // Unscaled time keeps waits and timeouts running while the game's time scale is 0.
            double now = game.Time.UnscaledTime;
            // Runs once per command, so a command held over many frames is printed a single time
            // and its elapsed time starts at 0.
            if (_commandStart < 0)
            {
                _commandStart = now;
                host.Print($"drive: {cmd.Line}");
            }
            // False means either "not done yet" or "failed". Both leave _index where it is; after
            // a failure Current is null, so the command is not tried again.
            if (!Run(cmd, game, host, now - _commandStart))
                return;
            // All three fields must be reset together, or the next command would inherit a stale
            // start time or phase. After 64 completed commands the rest continue on the next
            // frame.
            _index++;
            _commandStart = -1;
            _phase = 0;
        }
        if (Current == null && !Finished)
        {
            Finished = true;
            if (ExitCode == null)
                host.Print("drive: script done; the app keeps running until it is closed");
        }
    }

    /// <summary>Runs or continues a command; true when it is complete.</summary>
    private bool Run(DriveCommand cmd, Game game, IDriveHost host, double elapsed)
    {
        switch (cmd.Verb)
        {
            case "wait":
                return elapsed >= cmd.Seconds;
            case "wait-until":
            {
                var obj = ObjectPaths.Resolve(game, cmd.Path, out _);
                // Tested before the timeout, so an object that becomes active on the very frame
                // the time runs out still passes.
                if (obj is { ActiveInHierarchy: true })
                    return true;
                return elapsed >= cmd.Seconds && Fail(host, cmd, $"'{cmd.Path}' did not become active within {Format(cmd.Seconds)} s");
            }
            case "wait-until-inactive":
            {
                var obj = ObjectPaths.Resolve(game, cmd.Path, out _);
                // A path that resolves to nothing counts as inactive here, while "assert-inactive"
                // fails on it.
                if (obj is not { ActiveInHierarchy: true })
                    return true;
                return elapsed >= cmd.Seconds && Fail(host, cmd, $"'{cmd.Path}' was still active after {Format(cmd.Seconds)} s");
            }
            case "click":
                // The locator's last value is always true, so a missing or unclickable target
                // fails at once. Use "wait-until" first for something that has still to appear.
                return Click(cmd, game, host, () =>
                {
                    var obj = ObjectPaths.Resolve(game, cmd.Path, out var error);
                    if (obj == null)
                        return (null, error, true);
                    var point = PointerScript.ClickPoint(game, obj, out error);
                    return (point, error, true);
                }, elapsed);
            case "wheel":
                return Wheel(cmd, game, host, elapsed);
            case "press":
                return Click(cmd, game, host, () =>
                {
                    var point = FindOperation(game, cmd.Path, out var error);
                    // Gives up only after the timeout, so press retries each frame while its
                    // button is missing, duplicated or covered.
                    return (point, error, elapsed >= cmd.Seconds);
                }, elapsed);
            case "key" or "type":
                // Phase 1 is set by BeforeFrame, so the command completes after the step that
                // received the input.
                return _phase == 1;
            case "shot":
            {
                // While steps go unshown, the shot is always of the next one, shown on purpose, so it
                // is of the same step every run.
                if (host.SkipsFrames && _phase == 0)
                {
                    host.ShowNextFrame();
                    _phase = 1;
                    return false;
                }
                var path = Path.IsPathRooted(cmd.Path) ? cmd.Path : Path.Combine(Environment.CurrentDirectory, cmd.Path);
                host.SaveScreenshot(path);
                return true;
            }
            case "assert-active" or "assert-inactive":
            {
                var obj = ObjectPaths.Resolve(game, cmd.Path, out var error);
                if (obj == null)
                    return Fail(host, cmd, error);
                bool want = cmd.Verb == "assert-active";
                return obj.ActiveInHierarchy == want || Fail(host, cmd, $"'{obj.Path}' is {(obj.ActiveInHierarchy ? "active" : "inactive")}");
            }
            case "assert-text":
            {
                var obj = ObjectPaths.Resolve(game, cmd.Path, out var error);
                if (obj == null)
                    return Fail(host, cmd, error);
                var text = TextOf(obj);
                // The match is exact, including case. An object without text yields null, which
                // fails even when the expected text is empty.
                return text == cmd.Text || Fail(host, cmd, text == null ? $"'{obj.Path}' shows no text" : $"'{obj.Path}' shows \"{text}\"");
            }
            case "seek":
            {
                var obj = ObjectPaths.Resolve(game, cmd.Path, out var error);
                if (obj == null)
                    return Fail(host, cmd, error);
                if (obj.GetComponent<ClipPlayback>() is not { } playback)
                    return Fail(host, cmd, $"'{obj.Path}' has no timeline or animation");
                // Held there, so a shot shows the same moment however slowly the machine got here.
                playback.Pause();
                playback.Time = cmd.Seconds;
                return true;
            }
            case "mark":
                game.Mark(cmd.Path);
                return true;
            case "quit":
                ExitCode = 0;
                Finished = true;
                game.Quit();
                return true;
            default:
                // Parse rejects unknown verbs, so this is reached only when a verb is added there
                // without a case here.
                return Fail(host, cmd, $"unknown command '{cmd.Verb}'");
        }
    }

    /// <summary>
    /// Shared by click and press. After frame 1 the point is stored, before frame 2 the press is
    /// sent, before frame 3 the release, and after frame 3 the command completes, so the next
    /// command sees the effect of the whole click.
    /// </summary>
    private bool Click(DriveCommand cmd, Game game, IDriveHost host, Func<(Vector2? Point, string Error, bool GiveUp)> locate, double elapsed)
    {
        if (_phase == 0)
        {
            var (point, error, giveUp) = locate();
            // Fail returns false, so this holds the command whether it failed or is still being
            // retried.
            if (point == null)
                return giveUp && Fail(host, cmd, error);
            // Press and release both use this stored point, even if the element moves in between.
            _clickPoint = point.Value;
            _phase = 1;
            return false;
        }
        if (_phase == 1)
        {
            _phase = 2;
            return false;
        }
        _ = elapsed;
        return true;
    }

    /// <summary>The wheel turned over an element each frame for the command's seconds, as a user scrolls a list.</summary>
    private bool Wheel(DriveCommand cmd, Game game, IDriveHost host, double elapsed)
    {
        if (_phase == 0)
        {
            var obj = ObjectPaths.Resolve(game, cmd.Path, out var error);
            if (obj is not { ActiveInHierarchy: true, Rect: not null })
                return Fail(host, cmd, obj == null ? error : $"'{cmd.Path}' is not an active UI element");
            _clickPoint = UiOrder.WindowCenter(obj.Rect);
            _phase = 1;
            return false;
        }
        // The first call always returns false above, so even "0" seconds turns the wheel for one
        // frame.
        return elapsed >= cmd.Seconds;
    }

    /// <summary>Exactly one active, interactable button bound to the operation, topmost at its centre.</summary>
    private static Vector2? FindOperation(Game game, string operation, out string error)
    {
        var buttons = new List<Button>();
        foreach (var o in game.ActiveObjects())
        {
            foreach (var b in o.GetComponents<Button>())
            {
                // Operations are matched by name, and buttons a user could not press are left out,
                // so a disabled duplicate does not make the operation ambiguous.
                if (b.IsActiveAndEnabled && b.IsInteractable() && b.OnClick.Operations.Contains(operation))
                    buttons.Add(b);
            }
        }
        if (buttons.Count != 1)
        {
            error = buttons.Count == 0 ? $"no active, interactable button runs {operation}" : $"{buttons.Count} buttons run {operation}";
            return null;
        }
        return PointerScript.ClickPoint(game, buttons[0].Owner, out error);
    }

    /// <summary>
    /// Looks on the object itself first, then takes the first active Text below it, so a button's
    /// path can be asserted against its label.
    /// </summary>
    private static string? TextOf(SceneObject obj) =>
        obj.GetComponent<InputField>()?.Text ?? obj.GetComponent<Text>()?.Value ?? obj.GetComponent<TextMesh>()?.Text
        ?? obj.GetComponentInChildren<Text>(includeInactive: false)?.Value;

    /// <summary>
    /// Always returns false so callers can return it directly. It sets Finished itself because
    /// AfterFrame leaves early on false and does not reach its own ending block.
    /// </summary>
    private bool Fail(IDriveHost host, DriveCommand cmd, string reason)
    {
        host.Print($"drive: FAILED at line {cmd.LineNumber} ({cmd.Line}): {reason}");
        ExitCode = 1;
        Finished = true;
        return false;
    }

    private static string Format(double s) => s.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// One shape for all verbs: each fills only the properties it uses and the others keep their
    /// defaults.
    /// </summary>
    private sealed record DriveCommand(string Verb, string Line, int LineNumber)
    {
        /// <summary>
        /// Also holds the operation for press, the file for shot and the label for mark.
        /// </summary>
        public string Path { get; init; } = "";
        public string Text { get; init; } = "";
        /// <summary>
        /// A duration for wait and wheel, a timeout for press and the wait-until verbs, and a
        /// position on the timeline for seek.
        /// </summary>
        public double Seconds { get; init; }
        public Key Key { get; init; }
        public Key[] Held { get; init; } = [];
        public double Amount { get; init; }

        public static DriveCommand Parse(string line, int number)
        {
            var (verb, rest) = Split(line);
            var cmd = new DriveCommand(verb, line, number);
            string Error(string why) => $"drive script line {number} ({line}): {why}";
            switch (verb)
            {
                case "wait":
                    return cmd with { Seconds = Number(rest) ?? throw new DriveScriptException(Error("wait needs seconds")) };
                case "wait-until" or "wait-until-inactive" or "press":
                {
                    var (path, timeout) = Split(rest);
                    if (path.Length == 0)
                        throw new DriveScriptException(Error($"{verb} needs a {(verb == "press" ? "operation" : "path")}"));
                    // "wait-until Menu/Play 5" gives 5 s and "wait-until Menu/Play" gives
                    // DefaultTimeout. The path ends at the first space, so a name containing
                    // spaces cannot be used here.
                    return cmd with { Path = path, Seconds = timeout.Length == 0 ? DefaultTimeout : Number(timeout) ?? throw new DriveScriptException(Error("bad timeout")) };
                }
                case "click" or "assert-active" or "assert-inactive" or "shot" or "mark":
                    if (rest.Length == 0)
                        throw new DriveScriptException(Error($"{verb} needs an argument"));
                    // The whole rest of the line is the argument, so paths with spaces work with
                    // or without quotes.
                    return cmd with { Path = Unquote(rest) };
                case "assert-text":
                {
                    var (path, text) = Split(rest);
                    // With no text after the path, the object is expected to show an empty string.
                    return cmd with { Path = path, Text = Unquote(text) };
                }
                case "type":
                    return cmd with { Text = Unquote(rest) };
                case "seek":
                {
                    var (path, seconds) = Split(rest);
                    return cmd with { Path = path, Seconds = Number(seconds) ?? throw new DriveScriptException(Error("seek needs a path and seconds")) };
                }
                case "key":
                {
                    // "Ctrl+A", "Shift+Left": modifiers held while the last key goes down.
                    var keys = rest.Split('+', StringSplitOptions.TrimEntries).Select(name =>
                        name.Equals("ctrl", StringComparison.OrdinalIgnoreCase) ? Key.Control :
                        Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k != Key.None ? k : throw new DriveScriptException(Error($"unknown key '{name}'"))).ToArray();
                    // A lone key leaves Held empty. An empty argument has already thrown, since
                    // Split still yields one empty name.
                    return cmd with { Key = keys[^1], Held = keys[..^1] };
                }
                case "wheel":
                {
                    // "wheel PATH AMOUNT SECONDS": AMOUNT a frame over PATH's centre; below zero scrolls down the list.
                    var (path, tail) = Split(rest);
                    var (amount, seconds) = Split(tail);
                    return cmd with
                    {
                        Path = path,
                        Amount = Number(amount) ?? throw new DriveScriptException(Error("wheel needs a path, an amount and seconds")),
                        Seconds = Number(seconds) ?? throw new DriveScriptException(Error("wheel needs a path, an amount and seconds")),
                    };
                }
                case "quit":
                    return cmd;
                default:
                    throw new DriveScriptException(Error($"unknown command '{verb}'"));
            }
        }

        private static (string Head, string Tail) Split(string s)
        {
            s = s.Trim();
            int space = s.IndexOf(' ');
            return space < 0 ? (s, "") : (s[..space], s[(space + 1)..].Trim());
        }

        /// <summary>
        /// Quotes keep leading and trailing spaces that trimming would drop. Without a pair of
        /// outer quotes the text is returned unchanged, backslashes included.
        /// </summary>
        private static string Unquote(string s) =>
            s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1].Replace("\\\"", "\"") : s;

        /// <summary>
        /// Reads the same on any machine's locale: "1.5" parses, "1,5" gives null and lets the
        /// caller raise its own message.
        /// </summary>
        private static double? Number(string s) =>
            double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}
