namespace Wishreel.Platform.Storage;

/// <summary>One stored value with the type it was written as, so a key read as another type reads as the default.</summary>
internal readonly record struct PreferenceValue(PreferenceType Type, int Int, float Float, string? Text)
{
    public static PreferenceValue Of(int value) => new(PreferenceType.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceType.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceType.String, 0, 0f, value);
}

internal enum PreferenceType
{
    Int,
    Float,
    String,
}
