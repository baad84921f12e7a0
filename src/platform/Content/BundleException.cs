namespace Wishreel.Platform.Content;

/// <summary>A bundle that cannot be used: damaged, unsafe, or not what its index or the manifest says.</summary>
public class BundleException(string message, Exception? inner = null) : Exception(message, inner);
