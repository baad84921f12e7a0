namespace Wishreel.Content.Build;

/// <summary>How far a content build is: the share of its work done, and what it is doing now.</summary>
public readonly record struct BuildProgress(double Fraction, string Stage, int Done, int Total);
