using Raylib_cs;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Rendering;
using RlColor = Raylib_cs.Color;

using Wishreel.Desktop.Rendering.Typesetting;

namespace Wishreel.Desktop.Rendering;

/// <summary>
/// Draws a game with Raylib: cameras by depth into their textures or the frame, then the canvases
/// and toasts. The whole frame goes into an offscreen texture the size of the window, which is
/// blitted to the screen, so screenshots and read-backs see exactly what was shown.
/// </summary>
public sealed partial class Renderer : IRenderer, IGraphicsDevice, IDisposable
{
    private static readonly RlColor FrameClear = new(30, 27, 46, 255);

    private readonly ScreenInfo _screen;
    private readonly ILog _log;
    private readonly UiColors _colors;
    private readonly TextEngine _text;
    private RenderTexture2D _frame;
    private bool _hasFrame;
    private bool _drewFrame;
    private double _now;

    /// <param name="colors">The app's colours for focus, selections and toasts.</param>
    public Renderer(ScreenInfo screen, ILog log, UiColors colors)
    {
        _screen = screen;
        _log = log;
        _colors = colors;
        _text = new TextEngine(log, Work);
        LoadShaders();
    }

    /// <summary>
    /// Set for a frame the window will not show: only cameras that draw into textures (a recording)
    /// draw, and the window keeps its last picture.
    /// </summary>
    public bool SkipWindowFrame { get; set; }

    /// <summary>This frame's uploads, glyph drawing and shaping; the window's frame figures reset it.</summary>
    public FrameWork Work { get; } = new();

    /// <summary>Texture changes and draw calls per frame, for the benchmarks.</summary>
    public DrawTally Draws { get; } = new();

    /// <summary>Where the frames' targets and quads are noted while set, for drawing them with another backend.</summary>
    public DrawCapture? Capture { get; set; }

    public int FrameWidth => _hasFrame ? _frame.Texture.Width : 0;
    public int FrameHeight => _hasFrame ? _frame.Texture.Height : 0;

    public void Render(Game game)
    {
        long started = Recording.StageTimes.Now;
        RenderFrame(game);
        Draws.EndFrame();
        Times?.Add("main.render", started);
        Work.RenderTicks += Recording.StageTimes.Now - started;
    }

    private void RenderFrame(Game game)
    {
        EnsureFrame(_screen.Width, _screen.Height);
        SweepCollected();
        _text.Atlas.BeginFrame();
        _now = game.Time.UnscaledTime;
        Rlgl.DisableBackfaceCulling();

        bool windowCleared = RenderCameras(game);
        if (SkipWindowFrame)
            return;

        Raylib.BeginTextureMode(_frame);
        Draws.Break();
        Rlgl.DisableBackfaceCulling();
        if (!windowCleared)
            Raylib.ClearBackground(FrameClear);
        DrawCanvases(game);
        DrawToasts(game);
        SetMode(DrawMode.None);
        Raylib.EndTextureMode();
        _drewFrame = true;
    }

    /// <summary>Copies the last frame to the window; call between BeginDrawing and EndDrawing.</summary>
    public void Present()
    {
        if (!_hasFrame || !_drewFrame)
        {
            Raylib.ClearBackground(RlColor.Black);
            return;
        }
        var t = _frame.Texture;
        if (t.Width < Raylib.GetScreenWidth() || t.Height < Raylib.GetScreenHeight())
            Raylib.ClearBackground(RlColor.Black);
        // The frame covers the window and is copied as it is, with no clear and no blending: the
        // window shows what screenshots and recordings see, and the software driver never reads
        // the window back.
        DrawUpright(t, t.Width, t.Height);
    }

    /// <summary>A render texture's picture over the top-left <paramref name="width"/> x <paramref name="height"/> of what is drawn into, with no blending.</summary>
    private void DrawUpright(Raylib_cs.Texture2D t, int width, int height)
    {
        Flush();
        Rlgl.DisableColorBlend();
        Draws.Quad(t.Id);
        // Render textures are stored bottom-up; a negative source height turns them the right way.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), default, 0, RlColor.White);
        Flush();
        Rlgl.EnableColorBlend();
    }

    private void EnsureFrame(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_hasFrame && _frame.Texture.Width == width && _frame.Texture.Height == height)
            return;
        if (_hasFrame)
            Raylib.UnloadRenderTexture(_frame);
        _frame = LoadColorTarget(width, height);
        Raylib.SetTextureFilter(_frame.Texture, TextureFilter.Bilinear);
        _hasFrame = true;
        _drewFrame = false;
    }

    public void Dispose()
    {
        _reader?.Dispose();
        _reader = null;
        _text.Dispose();
        UnloadShaders();
        DisposePages();
        if (_hasFrame)
            Raylib.UnloadRenderTexture(_frame);
        _hasFrame = false;
    }

    private static RlColor ToRl(Wishreel.Platform.Rendering.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
