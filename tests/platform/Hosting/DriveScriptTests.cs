using System.Numerics;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.Input;
using Wishreel.Platform.UI;
using Wishreel.Tests.Platform.Engine;

namespace Wishreel.Tests.Platform.Hosting;

public class DriveScriptTests
{
    private sealed class Host : IDriveHost
    {
        public List<string> Lines { get; } = [];
        public List<string> Shots { get; } = [];
        public void SaveScreenshot(string path) => Shots.Add(path);
        public void Print(string line) => Lines.Add(line);

        public bool Skipping { get; init; }
        public int ShowRequests { get; private set; }
        bool IDriveHost.SkipsFrames => Skipping;
        void IDriveHost.ShowNextFrame() => ShowRequests++;
    }

    private sealed class Counter : Component
    {
        public int Clicks;
        public void OnClickCount() => Clicks++;
        public void OnClickAdd(int n) => Clicks += n;
        public void OnClickReset() => Clicks = 0;
    }

    /// <summary>Forwards a listener the way the scene kit's button helpers do.</summary>
    private static void Bind(Button button, Action onClick, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(onClick))] string? operation = null) =>
        button.OnClick.Add(onClick, operation);

    /// <summary>A canvas with a named button, a tagged grid of two tiles, a field and a hidden panel.</summary>
    private static (SceneObject Canvas, Counter Counter) Layout(Game game)
    {
        var canvas = new SceneObject("Canvas", isRect: true).With(new Canvas());
        var counter = canvas.AddComponent(new Counter());
        var button = canvas.Add(new SceneObject("Go", isRect: true).With(new Image()));
        button.Rect!.SizeDelta = new Vector2(300, 120);
        button.AddComponent(new Button()).OnClick.Add(counter.OnClickCount);
        var grid = canvas.Add(new SceneObject("Grid", isRect: true) { Tag = "LayOut" });
        grid.Rect!.AnchoredPosition = new Vector2(0, 500);
        grid.Add(new SceneObject("TileA", isRect: true));
        grid.Add(new SceneObject("TileB", isRect: true));
        var field = canvas.Add(new SceneObject("Name", isRect: true).With(new Image()));
        field.Rect!.AnchoredPosition = new Vector2(0, -400);
        field.Rect.SizeDelta = new Vector2(600, 120);
        field.AddComponent(new InputField());
        canvas.Add(new SceneObject("Hidden", isRect: true)).SetActive(false);
        game.AddRoot(canvas);
        return (canvas, counter);
    }

    private static (int? Exit, Host Host) Run(EngineFixture f, params string[] lines)
    {
        var script = new DriveScript(lines);
        var host = new Host();
        for (int frame = 0; frame < 2000 && !script.Finished; frame++)
        {
            var input = new FrameInput();
            script.BeforeFrame(f.Game, input);
            f.Game.Step(0.02, input);
            script.AfterFrame(f.Game, host);
        }
        return (script.ExitCode, host);
    }

    [Theory]
    [InlineData("Canvas/Go", "Go")]
    [InlineData("//TileB", "TileB")]
    [InlineData("@LayOut/#0", "TileA")]
    [InlineData("Canvas/#1/#1", "TileB")]
    [InlineData("Canvas/Hidden", "Hidden")]
    public void Paths_name_objects_from_the_top_by_name_by_tag_and_by_child_index(string path, string name)
    {
        using var f = new EngineFixture();
        Layout(f.Game);
        Assert.Equal(name, ObjectPaths.Resolve(f.Game, path, out _)!.Name);
    }

    [Theory]
    [InlineData("Nowhere/Go", "no top-level object")]
    [InlineData("//Hidden", "no active object")]
    [InlineData("Canvas/#9", "has no child '#9'")]
    public void Unknown_paths_say_why(string path, string reason)
    {
        using var f = new EngineFixture();
        Layout(f.Game);
        Assert.Null(ObjectPaths.Resolve(f.Game, path, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_script_clicks_presses_types_and_checks_as_a_user_would()
    {
        using var f = new EngineFixture();
        var (_, counter) = Layout(f.Game);
        var (exit, host) = Run(f,
            "# a comment",
            "wait 0.1",
            "click Canvas/Go",
            "press OnClickCount",
            "click Canvas/Name",
            "type \"Anna\"",
            "key Shift+Left",
            "key ctrl+x",
            "key Home",
            "key Ctrl+V",
            "key Enter",
            "assert-text Canvas/Name \"aAnn\"",
            "assert-active @LayOut",
            "assert-inactive Canvas/Hidden",
            "wait-until-inactive Canvas/Hidden 0.1",
            "shot out.png",
            "quit");

        Assert.Equal(0, exit);
        Assert.Equal(2, counter.Clicks);
        Assert.Single(host.Shots);
        Assert.True(f.Game.QuitRequested);
    }

    [Fact]
    public void A_shot_while_the_window_skips_steps_is_of_the_next_step_shown_on_purpose()
    {
        (int Frame, int Requests) ShotAt(bool skipping)
        {
            using var f = new EngineFixture();
            var script = new DriveScript(["wait 0.1", "shot a.png", "quit"]);
            var host = new Host { Skipping = skipping };
            for (int frame = 0; frame < 50 && !script.Finished; frame++)
            {
                script.BeforeFrame(f.Game, new FrameInput());
                f.Game.Step(0.02, new FrameInput());
                script.AfterFrame(f.Game, host);
                if (host.Shots.Count > 0)
                    return (frame, host.ShowRequests);
            }
            return (-1, host.ShowRequests);
        }

        var plain = ShotAt(skipping: false);
        Assert.Equal((plain.Frame + 1, 1), ShotAt(skipping: true));
        Assert.Equal(0, plain.Requests);
    }

    [Fact]
    public void Press_finds_buttons_bound_through_a_lambda_with_an_argument()
    {
        using var f = new EngineFixture();
        var (canvas, counter) = Layout(f.Game);
        int step = 5;
        var add = canvas.Add(new SceneObject("Add", isRect: true).With(new Image()));
        add.Rect!.AnchoredPosition = new Vector2(0, -700);
        add.Rect.SizeDelta = new Vector2(300, 120);
        Bind(add.AddComponent(new Button()), () => counter.OnClickAdd(step));
        var maybe = canvas.Add(new SceneObject("Maybe", isRect: true).With(new Image()));
        maybe.Rect!.AnchoredPosition = new Vector2(0, 700);
        maybe.Rect.SizeDelta = new Vector2(300, 120);
        Counter? maybeCounter = counter;
        maybe.AddComponent(new Button()).OnClick.Add(() => { maybeCounter?.OnClickReset(); });

        var (exit, host) = Run(f, "press OnClickAdd", "assert-text Canvas/Name \"\"", "press OnClickReset", "press OnClickAdd", "quit");

        Assert.True(exit == 0, string.Join("\n", host.Lines));
        Assert.Equal(5, counter.Clicks);
        Assert.Equal(["OnClickReset"], maybe.GetComponent<Button>()!.OnClick.Operations);
    }

    [Theory]
    [InlineData("assert-active Canvas/Hidden", "is inactive")]
    [InlineData("assert-text Canvas/Name \"Bob\"", "shows \"\"")]
    [InlineData("click Canvas/Nothing", "has no child 'Nothing'")]
    [InlineData("press OnClickMissing 0.2", "no active, interactable button runs OnClickMissing")]
    [InlineData("wait-until Canvas/Hidden 0.2", "did not become active")]
    [InlineData("seek Canvas/Go 1", "has no timeline or animation")]
    [InlineData("wait-until-inactive Canvas/Go 0.2", "was still active")]
    public void A_failed_step_ends_the_run_with_status_one_and_its_reason(string line, string reason)
    {
        using var f = new EngineFixture();
        Layout(f.Game);
        var (exit, host) = Run(f, line, "quit");
        Assert.Equal(1, exit);
        Assert.Contains(host.Lines, l => l.Contains("FAILED") && l.Contains(reason));
    }

    [Fact]
    public void A_covered_widget_cannot_be_clicked()
    {
        using var f = new EngineFixture();
        Layout(f.Game);
        var cover = new SceneObject("Cover", isRect: true).With(new Canvas { SortingOrder = 5 });
        cover.Add(new SceneObject("Sheet", isRect: true).With(new Image())).Rect!.Stretch();
        f.Game.AddRoot(cover);
        var (exit, host) = Run(f, "click Canvas/Go", "quit");
        Assert.Equal(1, exit);
        Assert.Contains(host.Lines, l => l.Contains("covered at its centre by 'Cover/Sheet'"));
    }

    [Theory]
    [InlineData("fly away", "unknown command 'fly'")]
    [InlineData("wait soon", "wait needs seconds")]
    [InlineData("key Hyper", "unknown key 'Hyper'")]
    [InlineData("seek Canvas/Go", "seek needs a path and seconds")]
    public void A_malformed_script_is_refused_before_it_runs(string line, string reason)
    {
        var e = Assert.Throws<DriveScriptException>(() => new DriveScript([line]));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Seek_holds_a_timeline_at_the_moment_asked_for()
    {
        using var f = new EngineFixture();
        var (canvas, _) = Layout(f.Game);
        var clip = new AnimationClip("Slide", [new AnchoredPositionTrack("", new(0, new Vector2(0, 0)), new(10, new Vector2(1000, 0)))]);
        var timeline = canvas.FindChild("Go")!.AddComponent(new Timeline { Clip = clip });
        timeline.Play();

        var (exit, _) = Run(f, "wait 0.5", "seek Canvas/Go 2.5", "wait 1", "quit");

        Assert.Equal(0, exit);
        Assert.Equal(2.5, timeline.Time, 6);
        Assert.Equal(250, canvas.FindChild("Go")!.Rect!.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Key_presses_reach_the_game_for_one_frame()
    {
        using var f = new EngineFixture();
        Layout(f.Game);
        int backs = 0;
        var root = f.Game.AddRoot(new SceneObject("Listener"));
        var probe = new Probe { Label = "l", Journal = [] };
        probe.WhenFrame = p => { if (p.Game.Input.GetKeyDown(Key.Escape)) backs++; };
        root.AddComponent(probe);
        Run(f, "key Escape", "wait 0.2", "quit");
        Assert.Equal(1, backs);
    }
}
