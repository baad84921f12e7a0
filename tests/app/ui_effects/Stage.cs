using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.UiEffects;

/// <summary>
/// A live game with one portrait canvas to put effect objects on, with frames and fixed steps of
/// chosen lengths. The default of 0.02 s for both makes one fixed step per frame.
/// </summary>
public sealed class Stage : IDisposable
{
    public Stage(double frameTime = 0.02, float fixedStep = 0.02f)
    {
        var scenes = new SceneList();
        scenes.Add(new SceneDefinition("Stage", _ => [new SceneObject("Canvas", isRect: true).With(new Canvas())]));
        Host = new HeadlessHost(scenes, frameTime: frameTime);
        Host.Start();
        Game.Time.FixedDeltaTime = fixedStep;
        Canvas = Game.Roots.Single(r => r.Name == "Canvas");
    }

    public HeadlessHost Host { get; }
    public Game Game => Host.Game;
    public SceneObject Canvas { get; }

    /// <summary>Puts a UI object on the canvas (or under a parent), bringing it to life.</summary>
    public SceneObject Ui(string name, SceneObject? parent = null, params Component[] components)
    {
        var o = new SceneObject(name, isRect: true).With(components);
        (parent ?? Canvas).Add(o);
        return o;
    }

    /// <summary>Puts a world object at the top level.</summary>
    public SceneObject World(string name, params Component[] components) =>
        Game.AddRoot(new SceneObject(name).With(components));

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
