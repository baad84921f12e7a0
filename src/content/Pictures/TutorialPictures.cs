/*
 * Draws the square tutorial pictures as PNG bytes. Draw chooses between Screen, which frames a
 * real screenshot, and Illustration, which paints a window and hands its inner rectangle to the
 * method for that step. The step methods place their parts from the edges of that rectangle and
 * share Tile for gradient panels and Pointer for the tap mark. The shared fields are read-only
 * colours and paints are created per call, which matters because TutorialBuilder calls Draw from
 * several threads.
 */
using SkiaSharp;
using Wishreel.App.Scenes.Kit;

namespace Wishreel.Content.Pictures;

/// <summary>The tutorial's pictures: the app's own screens where they have been shot, else each step drawn as a small window.</summary>
public static class TutorialPictures
{
    /// <summary>
    /// Screen is laid out from this value, but Illustration uses fixed coordinates centred on 450,
    /// so a new size would leave its window off centre.
    /// </summary>
    public const int Size = 900;

    private static readonly SKColor Ink = Drawing.Sk(Palette.Ink);
    private static readonly SKColor Primary = Drawing.Sk(Palette.Primary);
    private static readonly SKColor Secondary = Drawing.Sk(Palette.Secondary);
    private static readonly SKColor Accent = Drawing.Sk(Palette.Accent);
    private static readonly SKColor Tinted = Drawing.Sk(Palette.SurfaceTinted);

    /// <summary>
    /// A page's picture: the app's own screenshot of that screen in a window frame when there is one,
    /// with a pointer where the page says to tap; otherwise the drawn illustration of the step.
    /// </summary>
    public static byte[] Draw(string kind, string? screenshot = null, float[]? tap = null) =>
        screenshot != null && File.Exists(screenshot) ? Screen(screenshot, tap) : Illustration(kind);

    private static byte[] Screen(string screenshot, float[]? tap) => Drawing.Png(Size, Size, canvas =>
    {
        // Decode returns null for a file it can't read as an image; the exception then names the
        // file.
        using var shot = SKBitmap.Decode(screenshot) ?? throw new InvalidDataException($"{screenshot} is not a picture");
        using (var glow = Drawing.Fill(Secondary.WithAlpha(22)))
            canvas.DrawCircle(Size / 2f, Size / 2f, Size * 0.46f, glow);
        // A portrait window of 9:16 standing in the square; landscape shots get the turned frame.
        bool wide = shot.Width > shot.Height;
        // Both shapes are 9:16: 800 * 9 / 16 = 450, and 440 * 16 / 9 is about 782. The shot is
        // drawn to fill the rectangle, so one with another aspect gets stretched. A square shot
        // counts as portrait.
        float h = wide ? 440 : 800, w = wide ? 782 : 450;
        var screen = new SKRect((Size - w) / 2, (Size - h) / 2, (Size + w) / 2, (Size + h) / 2);
        var body = SKRect.Inflate(screen, 14, 14);
        using (var white = Drawing.Fill(SKColors.White))
            Drawing.Shadowed(canvas, new SKRoundRect(body, 56), white, 40, 18);
        // The clip rounds the screenshot's corners. It has to be undone before Touch, or a ring
        // near the edge would be cut off.
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(screen, 44), antialias: true);
        using (var image = SKImage.FromBitmap(shot))
        using (var paint = new SKPaint { IsAntialias = true })
            canvas.DrawImage(image, screen, new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        canvas.Restore();
        // Matches an array of exactly two numbers; null or another length draws no ring. On a
        // portrait shot, whose screen starts at 225, 50, a tap of [0.5, 0.9] lands at 450, 770.
        if (tap is [var x, var y])
            Touch(canvas, screen.Left + x * screen.Width, screen.Top + y * screen.Height);
    });

    private static byte[] Illustration(string kind) => Drawing.Png(Size, Size, canvas =>
    {
        using (var glow = Drawing.Fill(Secondary.WithAlpha(22)))
            canvas.DrawCircle(Size / 2f, Size / 2f, Size * 0.46f, glow);
        var window = new SKRoundRect(new SKRect(190, 70, 710, 830), 56);
        using (var white = Drawing.Fill(SKColors.White))
            Drawing.Shadowed(canvas, window, white, 40, 18);
        using (var notch = Drawing.Fill(Drawing.Sk(Palette.DisabledSurface)))
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(390, 96, 510, 110), 7), notch);
        // The area handed to the step methods is 456 wide and 670 high. Nothing clips to it, so
        // they have to keep their drawing inside the window themselves.
        var screen = new SKRect(222, 130, 678, 800);
        switch (kind)
        {
            case "categories": Categories(canvas, screen); break;
            case "themes": Themes(canvas, screen); break;
            case "preview": Preview(canvas, screen); break;
            case "photos" or "editor": Photos(canvas, screen); break;
            case "texts": Texts(canvas, screen); break;
            case "music": Music(canvas, screen); break;
            // Any other kind gets the save picture, so a misspelled name in pages.json shows up as
            // a wrong picture and not as an error.
            default: Save(canvas, screen); break;
        }
    });

    private static void Tile(SKCanvas canvas, SKRect r, int colour, float radius = 24)
    {
        // The remainder lets the number run past the end of the palette: with seven pairs, 8 would
        // give pair 1. It must not be negative, as the remainder would be too.
        var (from, to) = Palette.Categories[colour % Palette.Categories.Length];
        using var paint = Drawing.Gradient(r, Drawing.Sk(from), Drawing.Sk(to));
        canvas.DrawRoundRect(new SKRoundRect(r, radius), paint);
    }

    /// <summary>A see-through touch ring, so the control under it stays readable.</summary>
    private static void Touch(SKCanvas canvas, float x, float y)
    {
        using var glow = Drawing.Fill(Primary.WithAlpha(50));
        canvas.DrawCircle(x, y, 40, glow);
        using var ring = Drawing.Stroke(Primary.WithAlpha(210), 6);
        canvas.DrawCircle(x, y, 40, ring);
    }

    private static void Pointer(SKCanvas canvas, float x, float y)
    {
        // Unlike Touch this has a solid centre that hides what is under it, which suits the drawn
        // steps but not a real screenshot.
        using var ring = Drawing.Stroke(Primary.WithAlpha(150), 8);
        canvas.DrawCircle(x, y, 44, ring);
        using var dot = Drawing.Fill(Primary);
        canvas.DrawCircle(x, y, 22, dot);
    }

    private static void Categories(SKCanvas canvas, SKRect s)
    {
        float w = (s.Width - 30) / 2, h = 140;
        for (int k = 0; k < 7; k++)
        {
            // Two columns, with the seventh tile alone and centred in the fourth row. Tiles are
            // 213 wide, and the last row ends 652 below the top, within the 670 available.
            float x = k == 6 ? s.MidX - w / 2 : s.Left + (k % 2) * (w + 30);
            float y = s.Top + 20 + (k / 2) * (h + 24);
            Tile(canvas, new SKRect(x, y, x + w, y + h), k);
        }
        // The middle of the right column in the second row, which is tile 3. Themes paints its
        // cards with the same colour number, so the two steps appear to follow on.
        Pointer(canvas, s.Left + w * 1.5f + 30, s.Top + 20 + h * 1.5f + 24);
    }

    private static void Themes(SKCanvas canvas, SKRect s)
    {
        // A full 9:16 card 213 wide would be about 379 high. Taking 55 percent gives about 208, so
        // three rows end near y = 823, above the window's lower edge at 830.
        float w = (s.Width - 30) / 2, h = w * 16 / 9 * 0.55f;
        for (int i = 0; i < 6; i++)
        {
            float x = s.Left + (i % 2) * (w + 30), y = s.Top + 20 + (i / 2) * (h + 24);
            Tile(canvas, new SKRect(x, y, x + w, y + h), 3, 20);
            using var badge = Drawing.Fill(SKColors.White.WithAlpha(230));
            canvas.DrawCircle(x + w - 36, y + 36, 22, badge);
            using var arrow = Drawing.Stroke(Secondary, 5);
            // A download arrow: a stem, and two short strokes meeting at its foot.
            canvas.DrawLine(x + w - 36, y + 26, x + w - 36, y + 44, arrow);
            canvas.DrawLine(x + w - 44, y + 38, x + w - 36, y + 46, arrow);
            canvas.DrawLine(x + w - 28, y + 38, x + w - 36, y + 46, arrow);
        }
        // Painted after the tiles so that it lies on top of the first one, the card the pointer
        // marks.
        using var ribbon = Drawing.Fill(Accent);
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(s.Left + 10, s.Top + 34, s.Left + 110, s.Top + 70), 18), ribbon);
        Drawing.Text(canvas, "NEW", s.Left + 60, s.Top + 62, 28, SKColors.White, Drawing.Title, 90);
        Pointer(canvas, s.Left + w / 2, s.Top + 20 + h / 2);
    }

    private static void Preview(SKCanvas canvas, SKRect s)
    {
        var stage = new SKRect(s.Left, s.Top + 20, s.Right, s.Top + 470);
        Tile(canvas, stage, 1, 28);
        Drawing.Confetti(canvas, stage, 7, 18, [SKColors.White, Accent], 0.8f);
        using var play = Drawing.Fill(SKColors.White);
        using var path = new SKPath();
        // The triangle reaches 40 left and 60 right of the middle. Its centroid is then about 7
        // left of centre, where an even 50 and 50 would put it 17 left and look off balance.
        path.MoveTo(stage.MidX - 40, stage.MidY - 60);
        path.LineTo(stage.MidX + 60, stage.MidY);
        path.LineTo(stage.MidX - 40, stage.MidY + 60);
        path.Close();
        canvas.DrawPath(path, play);
        using var button = Drawing.Fill(Primary);
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(s.Left + 40, s.Bottom - 130, s.Right - 40, s.Bottom - 40), 45), button);
        Drawing.Text(canvas, "Use this theme", s.MidX, s.Bottom - 72, 38, SKColors.White, Drawing.Title, s.Width - 120);
        // 85 above the bottom is the middle of the button, which spans 130 to 40; move them
        // together.
        Pointer(canvas, s.Right - 110, s.Bottom - 85);
    }

    private static void Photos(SKCanvas canvas, SKRect s)
    {
        var frame = new SKRect(s.Left + 40, s.Top + 60, s.Right - 40, s.Top + 520);
        // Takes pair 2 directly, without the wrap that Tile has, so the palette needs at least
        // three pairs.
        using (var sky = Drawing.Gradient(frame, Drawing.Sk(Palette.Categories[2].To), Drawing.Sk(Palette.Blush), diagonal: false))
            canvas.DrawRoundRect(new SKRoundRect(frame, 28), sky);
        using (var sun = Drawing.Fill(Accent))
            canvas.DrawCircle(frame.Right - 90, frame.Top + 100, 50, sun);
        using (var hill = Drawing.Fill(Drawing.Sk(Palette.Success)))
        using (var path = new SKPath())
        {
            path.MoveTo(frame.Left, frame.Bottom - 40);
            path.LineTo(frame.Left + 140, frame.Top + 220);
            path.LineTo(frame.Left + 260, frame.Bottom - 120);
            path.LineTo(frame.Left + 340, frame.Top + 270);
            path.LineTo(frame.Right, frame.Bottom - 60);
            path.LineTo(frame.Right, frame.Bottom);
            path.LineTo(frame.Left, frame.Bottom);
            path.Close();
            // The hill's path ends in the frame's square lower corners; the clip trims them to the
            // same radius of 28. Restoring it matters because the dashed outline lies outside the
            // frame.
            canvas.Save();
            canvas.ClipRoundRect(new SKRoundRect(frame, 28));
            canvas.DrawPath(path, hill);
            canvas.Restore();
        }
        using var handles = Drawing.Stroke(Secondary, 8);
        // Dashes of 24 with gaps of 16, running around an outline 14 outside the photo.
        handles.PathEffect = SKPathEffect.CreateDash([24, 16], 0);
        canvas.DrawRoundRect(new SKRoundRect(SKRect.Inflate(frame, 14, 14), 36), handles);
        Pointer(canvas, frame.MidX, frame.Bottom - 10);
        using var pinch = Drawing.Stroke(Primary.WithAlpha(120), 6);
        // Two mirrored strokes, each 80 across and 60 down, closing in on the middle like two
        // fingers.
        canvas.DrawLine(frame.MidX - 120, s.Bottom - 120, frame.MidX - 40, s.Bottom - 60, pinch);
        canvas.DrawLine(frame.MidX + 120, s.Bottom - 120, frame.MidX + 40, s.Bottom - 60, pinch);
    }

    private static void Texts(SKCanvas canvas, SKRect s)
    {
        Drawing.Text(canvas, "Happy Birthday", s.MidX, s.Top + 160, 72, Secondary, Drawing.Script, s.Width - 40);
        Drawing.Text(canvas, "Anna", s.MidX, s.Top + 260, 80, Primary, Drawing.Script, s.Width - 40);
        var field = new SKRect(s.Left + 20, s.Top + 360, s.Right - 20, s.Top + 460);
        using (var box = Drawing.Fill(Tinted))
            canvas.DrawRoundRect(new SKRoundRect(field, 24), box);
        using (var edge = Drawing.Stroke(Secondary, 5))
            canvas.DrawRoundRect(new SKRoundRect(field, 24), edge);
        Drawing.Text(canvas, "Anna", field.Left + 90, field.MidY + 16, 44, Ink, Drawing.Title, 200);
        // The caret stands at a fixed place 70 right of the name's centre. It isn't measured from
        // the text, so another name or font size means moving it.
        using (var caret = Drawing.Stroke(Primary, 5))
            canvas.DrawLine(field.Left + 160, field.MidY - 28, field.Left + 160, field.MidY + 28, caret);
        using var keys = Drawing.Fill(Drawing.Sk(Palette.DisabledSurface));
        // Keys are 60 by 56 in steps of 72 and 70, leaving gaps of 12 and 14. The third row ends
        // at y = 826, so a fourth would leave the window at 830.
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 6; c++)
                canvas.DrawRoundRect(new SKRoundRect(new SKRect(s.Left + 20 + c * 72, s.Top + 500 + r * 70, s.Left + 80 + c * 72, s.Top + 556 + r * 70), 12), keys);
        }
    }

    private static void Music(SKCanvas canvas, SKRect s)
    {
        var card = new SKRect(s.Left + 10, s.Top + 40, s.Right - 10, s.Top + 560);
        using (var tint = Drawing.Fill(Tinted))
            canvas.DrawRoundRect(new SKRoundRect(card, 32), tint);
        using (var note = Drawing.Fill(Secondary))
        using (var stem = Drawing.Stroke(Secondary, 10))
        {
            canvas.DrawOval(card.MidX - 50, card.Top + 170, 36, 28, note);
            canvas.DrawOval(card.MidX + 60, card.Top + 150, 36, 28, note);
            // Each stem stands 34 right of its note head's centre, just within the radius of 36,
            // so the two join.
            canvas.DrawLine(card.MidX - 16, card.Top + 170, card.MidX - 16, card.Top + 60, stem);
            canvas.DrawLine(card.MidX + 94, card.Top + 150, card.MidX + 94, card.Top + 40, stem);
            canvas.DrawLine(card.MidX - 16, card.Top + 60, card.MidX + 94, card.Top + 40, stem);
        }
        // The fixed seed gives the same bar heights at each build, so the picture doesn't change
        // between runs.
        var random = new Random(11);
        float baseY = card.Top + 360;
        using var wave = Drawing.Stroke(Secondary.WithAlpha(150), 8);
        using var picked = Drawing.Stroke(Primary, 8);
        // The card is 436 wide, so bars 16 apart from 30 to below 406 make 24. Each reaches 20 to
        // 90 above and below the middle line, less than the 110 of the handles.
        for (float x = card.Left + 30; x < card.Right - 30; x += 16)
        {
            float h = 20 + (float)random.NextDouble() * 70;
            // These limits lie within the two handles drawn below; shift them together or the
            // coloured part won't match the selection.
            bool inside = x > card.Left + 110 && x < card.Right - 120;
            canvas.DrawLine(x, baseY - h, x, baseY + h, inside ? picked : wave);
        }
        using var handle = Drawing.Fill(Accent);
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(card.Left + 96, baseY - 110, card.Left + 112, baseY + 110), 8), handle);
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(card.Right - 124, baseY - 110, card.Right - 108, baseY + 110), 8), handle);
        Drawing.Text(canvas, "0:12  -  0:42", card.MidX, card.Bottom - 40, 36, Ink, Drawing.Title, card.Width);
    }

    private static void Save(SKCanvas canvas, SKRect s)
    {
        var stage = new SKRect(s.Left, s.Top + 20, s.Right, s.Top + 360);
        Tile(canvas, stage, 6, 28);
        using (var bar = Drawing.Fill(SKColors.White.WithAlpha(90)))
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(stage.Left + 30, stage.Bottom - 40, stage.Right - 30, stage.Bottom - 26), 7), bar);
        // Covers the whole track, so the progress shows as complete.
        using (var done = Drawing.Fill(SKColors.White))
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(stage.Left + 30, stage.Bottom - 40, stage.Right - 30, stage.Bottom - 26), 7), done);
        using var ok = Drawing.Fill(Drawing.Sk(Palette.Success));
        canvas.DrawCircle(stage.MidX, stage.MidY - 20, 70, ok);
        using var tick = Drawing.Stroke(SKColors.White, 16);
        canvas.DrawLine(stage.MidX - 32, stage.MidY - 20, stage.MidX - 8, stage.MidY + 6, tick);
        canvas.DrawLine(stage.MidX - 8, stage.MidY + 6, stage.MidX + 36, stage.MidY - 44, tick);
        string[] labels = ["Play", "Share", "Home"];
        for (int i = 0; i < 3; i++)
        {
            // Centres of three equal columns: 76, 228 and 380 from the left. The middle one,
            // "Share", is filled with the primary colour and carries the pointer, whose 470 has to
            // match cy.
            float cx = s.Left + s.Width / 6 + i * s.Width / 3, cy = s.Top + 470;
            using var round = Drawing.Fill(i == 1 ? Primary : Tinted);
            canvas.DrawCircle(cx, cy, 62, round);
            Drawing.Text(canvas, labels[i], cx, cy + 110, 34, Ink, Drawing.Title, 140);
        }
        Pointer(canvas, s.MidX, s.Top + 470);
    }
}
