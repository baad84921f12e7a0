using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Content.Scenes;

/// <summary>References for plain values, which point at nothing: every object and asset reads as absent.</summary>
public sealed class NoReferences : ISceneReferences
{
    public static readonly NoReferences Instance = new();

    public int? IdOf(SceneObject obj) => null;

    public SceneObject? ObjectOf(int id) => null;

    public object? Asset(string name, Type wanted) => null;
}
