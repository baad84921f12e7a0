namespace UIAddons;

/// <summary>What an effect does to its own object when it finishes. Layouts store the numbers.</summary>
public enum EffectEndType
{
    None = 0,
    Deactivate = 1,
    Destroy = 2,
    Callback = 3,
}
