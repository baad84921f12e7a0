using System.Numerics;

namespace Wishreel.Desktop.Rendering;

/// <summary>Maps a point from one plane to another (a local UI rectangle into window pixels).</summary>
public interface IPointMap
{
    Vector2 Map(Vector2 p);
}

/// <summary>A 2D affine map: x' = A x + C y + E, y' = B x + D y + F.</summary>
public readonly record struct Affine(float A, float B, float C, float D, float E, float F) : IPointMap
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    /// <summary>The plane part of a row-vector 3D matrix (rotation about z, scale, translation).</summary>
    public static Affine FromMatrix(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    public static Affine Scale(float s, Vector2 about) => new(s, 0, 0, s, about.X * (1 - s), about.Y * (1 - s));

    public Vector2 Map(Vector2 p) => new(A * p.X + C * p.Y + E, B * p.X + D * p.Y + F);

    /// <summary>This map followed by <paramref name="next"/>.</summary>
    public Affine Then(in Affine next) => new(
        next.A * A + next.C * B,
        next.B * A + next.D * B,
        next.A * C + next.C * D,
        next.B * C + next.D * D,
        next.A * E + next.C * F + next.E,
        next.B * E + next.D * F + next.F);

    /// <summary>Output units per input unit, for a map without shear.</summary>
    public float UniformScale => MathF.Sqrt(MathF.Abs(A * D - B * C));
}
