namespace Wishreel.Platform.Rendering;

/// <summary>
/// The colours a renderer draws of its own accord: the keyboard focus ring, the selection behind
/// typed text, and the toast pill with its shadow. The app gives them when the renderer is made.
/// </summary>
public sealed record UiColors(Color Focus, Color Selection, Color Toast, Color ToastShadow);
