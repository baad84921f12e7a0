/*
 * Paints the open movie player with Raylib and holds the GPU texture and font this takes. Draw
 * works in a fixed order: it computes the layout, readies the font, covers the window with the
 * background, then shows either the error card or the current frame with its controls on top.
 * Update hit-tests against the same Layout, so a control moved there moves for the pointer too.
 * Decoded pixels arrive through _frame and _frameDirty, which PumpFrames fills just before
 * UploadFrame reads them. Raylib needs its graphics context for all of this, including the
 * unloading done by Close and Dispose.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Wishreel.Platform.Recording;
using RlColor = Raylib_cs.Color;

namespace Wishreel.Desktop.Player;

public sealed partial class MoviePlayer
{
    private static readonly RlColor Primary = new(255, 90, 110, 255);
    private static readonly RlColor Secondary = new(123, 92, 255, 255);
    private static readonly RlColor Ink = new(30, 27, 46, 255);
    private static readonly RlColor Danger = new(229, 72, 77, 255);
    private static readonly string[] FontFiles =
    [
        "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
    ];

    private Texture2D _texture;
    private bool _hasTexture;
    private Font _font;
    private int _fontSize;
    /// <summary>
    /// True only for a font loaded from a file. Raylib's default font is not ours, so it leaves
    /// this false and is not unloaded.
    /// </summary>
    private bool _hasFont;

    private readonly record struct Box(float X, float Y, float Width, float Height)
    {
        public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
        public Rectangle Rect => new(X, Y, Width, Height);
        public Vector2 Centre => new(X + Width / 2, Y + Height / 2);
    }

    /// <summary>
    /// SeekHit is the pointer target around the thin Seek track: the full height of the bar and 16
    /// units wider at each end.
    /// </summary>
    private readonly record struct PlayerLayout(float Scale, Box Picture, Box Close, Box Bar, Box PlayButton, Box Seek, Box SeekHit);

    /// <summary>Sizes follow the 1080-wide reference of the rest of the app, scaled to the window's shorter side.</summary>
    private PlayerLayout Layout(int w, int h)
    {
        // At 1920x1080 the scale is 1: the bar starts at y 880, the play button at x 48, and the
        // track at x 208 with a width of 1920 - 208 - 300 - 48 = 1364.
        float scale = Math.Min(w, h) / 1080f;
        float u(float v) => v * scale;
        Box picture = Fit(w, h);
        float barHeight = u(200);
        var bar = new Box(0, h - barHeight, w, barHeight);
        float button = u(120);
        var play = new Box(u(48), bar.Y + (barHeight - button) / 2, button, button);
        float timeWidth = u(300);
        float seekX = play.X + button + u(40);
        var seek = new Box(seekX, bar.Y + barHeight / 2 - u(6), Math.Max(u(40), w - seekX - timeWidth - u(48)), u(12));
        var seekHit = new Box(seek.X - u(16), bar.Y, seek.Width + u(32), barHeight);
        var close = new Box(w - u(48) - u(110), u(48), u(110), u(110));
        return new PlayerLayout(scale, picture, close, bar, play, seek, seekHit);
    }

    private Box Fit(int w, int h)
    {
        // Without a probed video, as on the error card, the picture box is the whole window.
        if (_info?.Video is not { Width: > 0 } v)
            return new Box(0, 0, w, h);
        float sx = (float)w / v.Width, sy = (float)h / v.Height;
        // The smaller ratio shows the whole picture, the larger one covers the window. A 1920x800
        // video in a 1080x1080 window gets 0.5625 and becomes 1080x450; with AspectFill it gets
        // 1.35 and becomes 2592x1080.
        float s = Scaling switch
        {
            MovieScalingMode.AspectFill => Math.Max(sx, sy),
            _ => Math.Min(sx, sy),
        };
        // Fill stretches each axis on its own, so the single factor s is not used.
        if (Scaling == MovieScalingMode.Fill)
            return new Box(0, 0, w, h);
        float fw = v.Width * s, fh = v.Height * s;
        // Centres the box. With AspectFill an offset can be negative (-756 in the 2592-wide case),
        // and the window edge cuts off the rest.
        return new Box((w - fw) / 2, (h - fh) / 2, fw, fh);
    }

    /// <summary>Draws the player over everything; call after the game's frame, before the frame ends.</summary>
    public void Draw(int windowWidth, int windowHeight)
    {
        if (!IsOpen)
            return;
        var layout = Layout(windowWidth, windowHeight);
        // Must run before any text is measured or drawn, since wrapping and centring depend on
        // _font and _fontSize. Small windows stop at 16 pixels to stay readable.
        EnsureFont((int)Math.Max(16, 34 * layout.Scale));
        // The background's own alpha is dropped for 255, so the game's frame cannot show through.
        var (br, bg, bb, _) = Background.ToBytes();
        Raylib.DrawRectangle(0, 0, windowWidth, windowHeight, new RlColor(br, bg, bb, (byte)255));

        if (Error != null)
        {
            DrawError(layout, windowWidth, windowHeight);
            DrawClose(layout);
            return;
        }

        var pic = layout.Picture;
        // Rounds down to even numbers, at least 2, so 455 becomes 454; drawing into pic.Rect
        // stretches the lost pixel back. Both calls below need the same size, because UploadFrame
        // skips a frame of any other length.
        int fitW = Math.Max(2, (int)Math.Round(pic.Width) & ~1), fitH = Math.Max(2, (int)Math.Round(pic.Height) & ~1);
        PumpFrames(fitW, fitH);
        UploadFrame(fitW, fitH);
        if (_hasTexture)
            Raylib.DrawTexturePro(_texture, new Rectangle(0, 0, _texture.Width, _texture.Height), pic.Rect, Vector2.Zero, 0, RlColor.White);

        double now = _wall.Elapsed.TotalSeconds;
        // Comes after the frame work, so the movie goes on while the controls are hidden.
        if (Controls == MovieControlMode.Hidden || !ControlsVisible(now))
            return;
        DrawClose(layout);
        if (Controls != MovieControlMode.Full)
            return;
        DrawBar(layout);
    }

    private void DrawBar(PlayerLayout l)
    {
        float u(float v) => v * l.Scale;
        var bar = l.Bar;
        Raylib.DrawRectangleGradientV((int)bar.X, (int)(bar.Y - u(120)), (int)bar.Width, (int)(bar.Height + u(120)), new RlColor(0, 0, 0, 0), new RlColor(0, 0, 0, 190));

        var c = l.PlayButton.Centre;
        float r = l.PlayButton.Width / 2;
        Raylib.DrawCircleV(c, r, Primary);
        if (_playing)
        {
            float bw = r * 0.22f, bh = r * 0.9f;
            // The bars span -1.6 to -0.6 and 0.6 to 1.6 bar widths from the centre, which keeps
            // the pair symmetrical.
            Raylib.DrawRectangleRounded(new Rectangle(c.X - bw * 1.6f, c.Y - bh / 2, bw, bh), 0.5f, 4, RlColor.White);
            Raylib.DrawRectangleRounded(new Rectangle(c.X + bw * 0.6f, c.Y - bh / 2, bw, bh), 0.5f, 4, RlColor.White);
        }
        else
        {
            float s = r * 0.5f;
            // Raylib expects the corners counter-clockwise: top left, bottom left, right tip. In
            // the other order the triangle is culled.
            Raylib.DrawTriangle(new Vector2(c.X - s * 0.7f, c.Y - s), new Vector2(c.X - s * 0.7f, c.Y + s), new Vector2(c.X + s, c.Y), RlColor.White);
        }

        var seek = l.Seek;
        // A drag seeks only when it ends, so until then the knob and the time follow the preview
        // instead of playback.
        double shown = _dragging ? _dragPreview : Position;
        float f = Duration > 0 ? (float)Math.Clamp(shown / Duration, 0, 1) : 0;
        var track = new Rectangle(seek.X, seek.Y, seek.Width, seek.Height);
        Raylib.DrawRectangleRounded(track, 1f, 8, new RlColor(255, 255, 255, 70));
        // The filled part is at least as wide as it is high, which keeps its round ends whole near
        // the start.
        if (f > 0)
            Raylib.DrawRectangleRounded(new Rectangle(seek.X, seek.Y, Math.Max(seek.Height, seek.Width * f), seek.Height), 1f, 8, Secondary);
        var knob = new Vector2(seek.X + seek.Width * f, seek.Y + seek.Height / 2);
        Raylib.DrawCircleV(knob, u(_dragging ? 26 : 20), RlColor.White);

        string times = $"{Clock(shown)} / {Clock(Duration)}";
        var size = Raylib.MeasureTextEx(_font, times, _fontSize, 0);
        Raylib.DrawTextEx(_font, times, new Vector2(seek.X + seek.Width + u(32), bar.Y + (bar.Height - size.Y) / 2), _fontSize, 0, RlColor.White);
    }

    private void DrawClose(PlayerLayout l)
    {
        var c = l.Close.Centre;
        float r = l.Close.Width / 2;
        Raylib.DrawCircleV(c, r, new RlColor(255, 255, 255, 40));
        Raylib.DrawCircleV(c, r * 0.92f, new RlColor(30, 27, 46, 170));
        float s = r * 0.36f, t = Math.Max(2, r * 0.12f);
        Raylib.DrawLineEx(new Vector2(c.X - s, c.Y - s), new Vector2(c.X + s, c.Y + s), t, RlColor.White);
        Raylib.DrawLineEx(new Vector2(c.X - s, c.Y + s), new Vector2(c.X + s, c.Y - s), t, RlColor.White);
    }

    private void DrawError(PlayerLayout l, int w, int h)
    {
        float u(float v) => v * l.Scale;
        float cardW = Math.Min(w - u(96), u(900));
        // Wrapping comes first because the card's height depends on the number of lines.
        var lines = Wrap(Error!, cardW - u(96));
        float lineH = _fontSize * 1.3f;
        float cardH = u(200) + lines.Count * lineH + u(80);
        var card = new Rectangle((w - cardW) / 2, (h - cardH) / 2, cardW, cardH);
        // Raylib takes roundness as a share of the shorter side, so this gives a radius of 48
        // units while the card is wider than high: 96 / 324 for a 324-high card.
        Raylib.DrawRectangleRounded(card, Math.Min(1f, u(48) * 2 / cardH), 12, new RlColor(255, 255, 255, 255));
        var badge = new Vector2(card.X + cardW / 2, card.Y + u(100));
        Raylib.DrawCircleV(badge, u(48), Danger);
        Raylib.DrawRectangleRounded(new Rectangle(badge.X - u(6), badge.Y - u(28), u(12), u(36)), 1f, 4, RlColor.White);
        Raylib.DrawCircleV(new Vector2(badge.X, badge.Y + u(22)), u(7), RlColor.White);
        float y = card.Y + u(180);
        foreach (var line in lines)
        {
            var size = Raylib.MeasureTextEx(_font, line, _fontSize, 0);
            Raylib.DrawTextEx(_font, line, new Vector2(card.X + (cardW - size.X) / 2, y), _fontSize, 0, Ink);
            y += lineH;
        }
        string hint = "Press Escape to go back";
        var hs = Raylib.MeasureTextEx(_font, hint, _fontSize * 0.8f, 0);
        Raylib.DrawTextEx(_font, hint, new Vector2(card.X + (cardW - hs.X) / 2, y + u(24)), _fontSize * 0.8f, 0, new RlColor(91, 86, 112, 255));
    }

    private List<string> Wrap(string text, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // A word too wide for the card still gets a line of its own; the length check keeps an
            // empty line from being added before it.
            if (line.Length > 0 && Raylib.MeasureTextEx(_font, next, _fontSize, 0).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = next;
            }
        }
        if (line.Length > 0)
            lines.Add(line);
        return lines;
    }

    private static string Clock(double seconds)
    {
        // The small addition lets 59.9999999 read as 1:00 despite rounding error. Minutes do not
        // roll into hours: 3725 seconds reads 62:05.
        int s = (int)Math.Floor(Math.Max(0, seconds) + 1e-6);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    private unsafe void UploadFrame(int w, int h)
    {
        // After a resize _frame can still have the old size; it is passed over, and the old
        // texture stays until a fitting frame comes.
        if (_frame == null || !_frameDirty || _frame.Length != w * h * 4)
            return;
        if (!_hasTexture || _texture.Width != w || _texture.Height != h)
        {
            ReleaseTexture();
            // The array is pinned only for this call, which copies the pixels to the GPU. The
            // image borrows managed memory, so it must not be unloaded through Raylib.
            fixed (byte* p = _frame)
            {
                var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            _hasTexture = true;
        }
        else
        {
            Raylib.UpdateTexture(_texture, (ReadOnlySpan<byte>)_frame);
        }
        _frameDirty = false;
    }

    private void ReleaseTexture()
    {
        if (_hasTexture)
            Raylib.UnloadTexture(_texture);
        _hasTexture = false;
    }

    private void EnsureFont(int size)
    {
        if (_hasFont && _fontSize == size)
            return;
        if (_hasFont)
            Raylib.UnloadFont(_font);
        _fontSize = size;
        // The first file that exists wins, so the order of FontFiles is the order of preference.
        var file = FontFiles.FirstOrDefault(File.Exists);
        _font = file != null ? Raylib.LoadFontEx(file, size, null, 0) : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _hasFont = file != null;
    }

    public void Dispose()
    {
        // Close leaves the font loaded for the next movie, so it is freed here.
        Close();
        if (_hasFont)
            Raylib.UnloadFont(_font);
        _hasFont = false;
    }
}
