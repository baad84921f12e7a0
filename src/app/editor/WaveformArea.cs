using System.Numerics;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>The waveform takes presses and drags, and moves the song's window with them.</summary>
public sealed class WaveformArea : Component, IPointerHandler, IDragHandler
{
    public MusicPanelView? view;

    public void OnPointerDown(Vector2 canvasPoint) => view?.OnPointerDown(canvasPoint);

    public void OnDrag(Vector2 canvasPoint, Vector2 canvasDelta) => view?.OnDrag(canvasPoint);
}
