/*
 * Draws a picked song as bars and lays the editor's window, the play position and the best stretch
 * over them. The editor's SongChosen event starts the analysis on a worker task; OnFrame collects
 * the finished shape, draws it once, and from then on places the bands from the editor's slider
 * and audio source. Presses and drags go the other way: a point becomes a time in the song and
 * goes to the editor's MoveWindowTo, so the editor holds the window's position. The editor field
 * must be set before enabling, where the event is subscribed.
 */
using System.Numerics;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>
/// The picked song drawn on the music panel: its waveform, the window over it (drag it to move
/// the window), the play position, the mark of the song's liveliest stretch and the button that
/// puts the window there.
/// </summary>
public sealed class MusicPanelView : Component
{
    public const int WaveWidth = 984;
    public const int WaveHeight = 200;

    public SelectImageFromGellary? editor;
    public RawImage? waveform;
    public RectTransform? window;
    public RectTransform? playhead;
    public RectTransform? bestMark;
    public Button? btnBestPart;
    public Text? txtWindow;
    public Text? txtLength;

    /// <summary>The panel's card: tall with the trimmer, closed up without it.</summary>
    public RectTransform? card;
    public float fullHeight;
    public float compactHeight;

    private Texture2D? _texture;
    private SongShape? _shape;
    /// <summary>
    /// The clip that _shape or _working belongs to; a finished analysis counts only while this is
    /// still the editor's customClip.
    /// </summary>
    private AudioClip? _shapeOf;
    private Task<SongShape>? _working;
    private double _best;
    /// <summary>
    /// Seconds from the window's start to the pointer, fixed at the press and reused by each drag,
    /// so the window does not jump under the pointer.
    /// </summary>
    private double _grab;

    /// <summary>The song's shape once worked out, for the best-part suggestion.</summary>
    public SongShape? Shape => _shape;

    /// <summary>Where the best-part button puts the window, in seconds.</summary>
    public double BestStart => _best;

    protected override void OnEnabled()
    {
        if (editor != null)
        {
            // Removing first keeps a single subscription however often the panel is enabled.
            // Disabling does not unsubscribe, so a song chosen while the panel is off is still
            // analysed.
            editor.SongChosen -= OnSongChosen;
            editor.SongChosen += OnSongChosen;
        }
    }

    protected override void OnDestroyed()
    {
        if (editor != null)
            editor.SongChosen -= OnSongChosen;
    }

    public void OnClickBestPart()
    {
        if (_shape != null && editor != null)
            editor.MoveWindowTo(_best);
    }

    private void OnSongChosen(AudioClip clip)
    {
        if (_shapeOf == clip)
            return;
        _shapeOf = clip;
        // Dropping the old shape turns the best-part button and mark off until the new one is
        // ready. An analysis still running for an earlier song is not stopped; replacing _working
        // just means nobody collects its result.
        _shape = null;
        _working = Task.Run(() => SongShape.Of(clip, WaveWidth / 6));
    }

    protected override void OnFrame()
    {
        if (editor == null)
            return;
        // Polling here keeps the drawing on the main loop. A failed analysis is cleared too, and
        // _shape then stays null, so the best-part button stays off.
        if (_working is { IsCompleted: true } done)
        {
            _working = null;
            if (done.IsCompletedSuccessfully && _shapeOf == editor.customClip)
            {
                _shape = done.Result;
                _best = _shape.BestStart(editor.SecGap);
                Draw(_shape);
            }
        }

        if (txtLength != null)
            txtLength.Value = LengthLine(editor);
        if (card != null)
            card.SizeDelta = new Vector2(card.SizeDelta.X, editor.AudioTrimmer is { ActiveSelf: true } ? fullHeight : compactHeight);
        // The switch shows which music is the choice, however it was made.
        if (editor.btnToggle is { } toggle)
        {
            // This runs each frame, so it must not raise the switch's change handler, which would
            // act as if the user had pressed it.
            toggle.SetIsOnWithoutNotify(editor.isDefaulMusic);
            if (toggle.TargetGraphic is Image switchImage)
                switchImage.Sprite = editor.isDefaulMusic ? editor.selsprite : editor.backsprite;
        }

        bool ready = _shape != null && editor.customClip != null;
        if (btnBestPart != null)
            btnBestPart.Interactable = ready;
        if (bestMark != null)
            bestMark.Owner.SetActive(ready);
        if (!ready || _shape == null)
            return;

        double length = _shape.Length;
        float start = editor.StartaudioSlider?.Value ?? 0;
        // Times become parts of the song: with 200 s, a start of 50 and a SecGap of 30, the band
        // runs from 0.25 to 0.4.
        Place(window, start / length, editor.SecGap / length);
        Place(bestMark, _best / length, editor.SecGap / length);
        if (playhead != null && editor.audioSource is { } source)
        {
            bool playing = source.IsPlaying;
            playhead.Owner.SetActive(playing);
            if (playing)
                Place(playhead, source.Time / length, 0);
        }
        if (txtWindow != null)
            txtWindow.Value = $"{SelectImageFromGellary.ReturnTimeS(start)} – {SelectImageFromGellary.ReturnTimeS(start + editor.SecGap)}";
    }

    private static string LengthLine(SelectImageFromGellary editor)
    {
        var clip = editor.audioSource?.Clip;
        if (editor.isDefaulMusic)
            return clip == null ? "The theme's own music" : $"The theme's own music · {SelectImageFromGellary.ReturnTimeS(clip.Length)}";
        if (editor.customClip is not { } song)
            return "Pick a song from your music";
        return $"{SelectImageFromGellary.ReturnTimeS(song.Length)} · your video uses {editor.SecGap:0} s of it";
    }

    /// <summary>A press on the waveform: inside the window it keeps the spot under the pointer; elsewhere the window centres there.</summary>
    public void OnPointerDown(Vector2 canvasPoint)
    {
        if (TimeAt(canvasPoint) is not { } t || editor?.StartaudioSlider is not { } start)
            return;
        double from = start.Value;
        // With the window at 50 to 80 s, a press at 60 grabs 10 s in and leaves it there; a press
        // at 100 grabs the middle, 15, and moves the start to 85.
        _grab = t >= from && t <= from + editor.SecGap ? t - from : editor.SecGap / 2;
        editor.MoveWindowTo(t - _grab);
    }

    public void OnDrag(Vector2 canvasPoint)
    {
        if (TimeAt(canvasPoint) is { } t)
            editor?.MoveWindowTo(t - _grab);
    }

    /// <summary>
    /// Turns a canvas point into seconds by undoing the waveform's world matrix. It gives null
    /// without a shape, a picked song or an invertible matrix; points beyond either edge count as
    /// the song's start or end.
    /// </summary>
    private double? TimeAt(Vector2 canvasPoint)
    {
        if (_shape == null || editor?.customClip == null || waveform?.Owner.Rect is not { } rect || !Matrix4x4.Invert(rect.WorldMatrix, out var inverse))
            return null;
        var local = Vector3.Transform(new Vector3(canvasPoint, 0), inverse);
        var r = rect.Rect;
        double x = Math.Clamp((local.X - r.X) / Math.Max(1, r.Width), 0, 1);
        return x * _shape.Length;
    }

    /// <summary>Lays a band over the waveform from <paramref name="from"/> for <paramref name="width"/>, both as parts of the song.</summary>
    private static void Place(RectTransform? band, double from, double width)
    {
        if (band == null)
            return;
        // Both ends are clamped, so a band never leaves the waveform. A width of 0 puts both
        // anchors on one x, as the playhead needs.
        float a = (float)Math.Clamp(from, 0, 1), b = (float)Math.Clamp(from + width, 0, 1);
        band.AnchorMin = new Vector2(a, band.AnchorMin.Y);
        band.AnchorMax = new Vector2(b, band.AnchorMax.Y);
    }

    private void Draw(SongShape shape)
    {
        if (waveform == null)
            return;
        _texture ??= new Texture2D(WaveWidth, WaveHeight) { Name = "waveform" };
        var pixels = _texture.Pixels;
        // The texture is reused from song to song and only the bars are written, so the last
        // song's bars must be wiped first.
        Array.Clear(pixels);
        var (r, g, b, _) = new Color(0.482f, 0.361f, 1f).ToBytes();
        int bars = shape.Peaks.Length;
        float barWidth = (float)WaveWidth / bars;
        for (int k = 0; k < bars; k++)
        {
            // Bars grow from the middle line, with a floor so quiet passages still show.
            float half = Math.Max(3, shape.Peaks[k] * (WaveHeight / 2f - 4));
            // One pixel is left free on each side: with 164 peaks a bar has 6 pixels, and bar 0
            // fills columns 1 to 4. A peak of 1 reaches rows 4 to 195, a peak of 0 rows 97 to 102.
            int x0 = (int)(k * barWidth + 1), x1 = (int)((k + 1) * barWidth - 1);
            int y0 = (int)(WaveHeight / 2f - half), y1 = (int)(WaveHeight / 2f + half);
            for (int y = Math.Max(0, y0); y < Math.Min(WaveHeight, y1); y++)
            {
                for (int x = x0; x < Math.Min(WaveWidth, x1); x++)
                {
                    int i = (y * WaveWidth + x) * 4;
                    pixels[i] = r;
                    pixels[i + 1] = g;
                    pixels[i + 2] = b;
                    pixels[i + 3] = 230;
                }
            }
        }
        _texture.MarkChanged();
        waveform.Texture = _texture;
    }
}
