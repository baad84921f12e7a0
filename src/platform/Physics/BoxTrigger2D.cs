/*
 * Detects when axis-aligned boxes start to overlap and notifies the objects that own them. Each
 * Step gathers the enabled boxes from the live components, tests pairs with different owners and
 * compares the result with the pairs remembered from the step before. Only a new pair is reported,
 * to both owners in turn. Separation is forgotten silently, so touching again reports again.
 */
using System.Numerics;
using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Physics;

/// <summary>A box volume in the x-y plane that reports when another volume starts to overlap it.</summary>
public sealed class BoxTrigger2D : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    /// <summary>The box in world space, scale included (rotation is ignored: boxes stay axis-aligned).</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds()
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        var centre = new Vector2(p.X, p.Y) + Offset * new Vector2(s.X, s.Y);
        // Abs keeps Min below Max under a mirrored scale: size 1 at scale -2 gives half 1, not -1.
        // The offset keeps its sign, so it flips with the object.
        var half = Size * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)) / 2f;
        return (centre - half, centre + half);
    }

    public bool Overlaps(BoxTrigger2D other)
    {
        var (a0, a1) = WorldBounds();
        var (b0, b1) = other.WorldBounds();
        // Strict comparisons: boxes that only share an edge, such as 0..1 and 1..2, do not
        // overlap.
        return a0.X < b1.X && b0.X < a1.X && a0.Y < b1.Y && b0.Y < a1.Y;
    }
}

/// <summary>Told when another trigger volume enters one on its object.</summary>
public interface ITriggerReceiver
{
    void OnTriggerEnter2D(SceneObject other);
}

/// <summary>Finds volumes that began to overlap since the last fixed step and tells both sides.</summary>
public sealed class TriggerSystem
{
    private readonly HashSet<(BoxTrigger2D, BoxTrigger2D)> _touching = [];
    private readonly List<BoxTrigger2D> _volumes = [];
    private readonly HashSet<(BoxTrigger2D, BoxTrigger2D)> _now = [];

    internal void Step(Game game, List<Component> live)
    {
        _volumes.Clear();
        foreach (var c in live)
        {
            if (c is BoxTrigger2D { IsActiveAndEnabled: true } box)
                _volumes.Add(box);
        }
        // While pairs are remembered the step must go on, or a box that left would stay recorded
        // as touching and its return would go unreported.
        if (_volumes.Count < 2 && _touching.Count == 0)
            return;
        _now.Clear();
        for (int i = 0; i < _volumes.Count; i++)
        {
            for (int j = i + 1; j < _volumes.Count; j++)
            {
                var (a, b) = (_volumes[i], _volumes[j]);
                if (a.Owner == b.Owner || !a.Overlaps(b))
                    continue;
                // The order follows the live list; a swapped pair would not match the remembered
                // one.
                var pair = (a, b);
                _now.Add(pair);
                if (_touching.Contains(pair))
                    continue;
                Tell(game, a.Owner, b.Owner);
                Tell(game, b.Owner, a.Owner);
            }
        }
        _touching.Clear();
        _touching.UnionWith(_now);
    }

    private static void Tell(Game game, SceneObject receiver, SceneObject other)
    {
        // Loops over a copy, since a receiver may add or remove components while being told.
        foreach (var c in receiver.Components.ToArray())
        {
            if (c is ITriggerReceiver r && c.IsActiveAndEnabled)
            {
                try
                {
                    r.OnTriggerEnter2D(other);
                }
                catch (Exception e)
                {
                    game.Log.Error($"{c.GetType().Name} on '{receiver.Name}' failed in its trigger step: {e}");
                }
            }
        }
    }
}
