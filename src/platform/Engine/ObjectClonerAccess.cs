namespace Wishreel.Platform.Engine;

/// <summary>Lets remappable values outside the engine point their delegates at cloned targets.</summary>
public static class ObjectClonerAccess
{
    public static Delegate? Remap(Delegate d, Func<object?, object?> map) => ObjectCloner.RemapDelegate(d, map);
}
