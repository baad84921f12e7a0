namespace UIAddons;

public enum PopEffectType
{
    /// <summary>Idle.</summary>
    None = 0,

    /// <summary>Grows from nothing to full size.</summary>
    Up = 1,

    /// <summary>Shrinks from full size to nothing.</summary>
    Down = 2,
}
