namespace Wishreel.Platform.Bridge;

/// <summary>The Android class names the app calls its plugins by; stored layouts and app code use these exact texts.</summary>
public static class HostClassNames
{
    /// <summary>Photo picker, music picker and share sheet.</summary>
    public const string Media = "com.tovari.musicimagelibrary.Bridge";

    /// <summary>Total memory of the device.</summary>
    public const string Memory = "app.lumarok.com.memorylib.MyMemoryClass";

    public const string Toast = "android.widget.Toast";
}
