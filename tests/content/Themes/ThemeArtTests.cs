/*
 * Checks drawings by sampling single pixels instead of comparing stored pictures. Painted draws
 * one kind on a transparent square of 200 px, so a pixel coordinate divided by 200 is a share of
 * the square, and the tests read alpha for shape and red, green or blue for colour. The bitmap it
 * gives back belongs to the test, which disposes it. The illustration test differs in loading its
 * drawing from a folder before it paints.
 */
using SkiaSharp;
using Wishreel.Content.Themes;

namespace Wishreel.Tests.Content.Themes;

/// <summary>Decoration pieces drawn by the tool: each kind is centred in its square with clear corners.</summary>
public class ThemeArtTests
{
    private static SKBitmap Painted(string kind, string colour, int px = 200)
    {
        var bitmap = new SKBitmap(px, px, SKColorType.Rgba8888, SKAlphaType.Premul);
        // The canvas is disposed on return, while the bitmap stays open for the caller.
        using var canvas = new SKCanvas(bitmap);
        // Checks for alpha 0 hold only if whatever the drawing leaves untouched starts out
        // transparent.
        canvas.Clear(SKColors.Transparent);
        ThemeArt.Paint(kind, SKColor.Parse(colour), px, canvas);
        return bitmap;
    }

    [Fact]
    public void A_critter_is_a_face_in_its_colour_with_two_eyes_and_clear_corners()
    {
        using var b = Painted("critter", "#F2A33A");
        Assert.Contains("critter", ThemeArt.Kinds);
        // The forehead carries the colour, shaded a little either way.
        var forehead = b.GetPixel(100, 85);
        // The colour asked for has red 242 and blue 58, so both ranges leave room for lighter and
        // darker shading.
        Assert.InRange(forehead.Red, 200, 255);
        Assert.InRange(forehead.Blue, 20, 110);
        // Two dark pupils, one each side of the middle.
        Assert.True(b.GetPixel(82, 102).Red < 80);
        Assert.True(b.GetPixel(122, 102).Red < 80);
        // The corners are sampled 2 px in from the edges, as 197 is 199 less 2.
        foreach (var (x, y) in new[] { (2, 2), (197, 2), (2, 197), (197, 197) })
            Assert.Equal(0, b.GetPixel(x, y).Alpha);
    }

    [Fact]
    public void A_trophy_stands_on_its_base_with_the_cup_above_in_its_colour()
    {
        using var b = Painted("trophy", "#F2B134");
        Assert.Contains("trophy", ThemeArt.Kinds);
        var cup = b.GetPixel(120, 60);
        // The colour has red 242 and blue 52; a grey or white cup would fail on blue, a
        // see-through one on alpha.
        Assert.True(cup.Alpha == 255 && cup.Red > 150 && cup.Blue < 120, $"cup {cup}");
        Assert.Equal(255, b.GetPixel(100, 172).Alpha); // the plinth
        // 195 is below the plinth, so the trophy must end before the square does.
        Assert.Equal(0, b.GetPixel(100, 195).Alpha);
        foreach (var (x, y) in new[] { (2, 2), (197, 2), (2, 197), (197, 197) })
            Assert.Equal(0, b.GetPixel(x, y).Alpha);
    }

    [Fact]
    public void A_cake_carries_five_wicks_where_flames_placed_at_its_top_light_them()
    {
        using var cake = Painted("cake", "#F48FB1");
        Assert.Contains("cake", ThemeArt.Kinds);
        // The candles stand from 0.24 down; above their wicks the square is clear for the flames.
        for (int i = 0; i < 5; i++)
        {
            // The columns start at 0.32 of 200, about x 64, and go 18 px apart to about 136. The
            // cast drops any fraction, so a column may land a pixel to the left.
            int x = (int)(200 * (0.32f + i * 0.09f));
            Assert.Equal(255, cake.GetPixel(x, 60).Alpha);
            Assert.Equal(0, cake.GetPixel(x, 40).Alpha);
        }
        using var flame = Painted("flame", "#FF8A1E");
        var core = flame.GetPixel(100, 130);
        Assert.True(core.Alpha == 255 && core.Red > 230, $"flame core {core}");
        // 0.8 down is y 160, so y 170 is past the foot. A faint pixel is allowed there, but not a
        // solid one.
        Assert.True(flame.GetPixel(100, 170).Alpha < 255, "the foot of the flame is at 0.8 down");
    }

    [Fact]
    public void An_envelope_pocket_leaves_the_square_above_it_clear_for_what_slides_out()
    {
        using var b = Painted("envelope", "#F6D5D0");
        Assert.Contains("envelope", ThemeArt.Kinds);
        Assert.Equal(0, b.GetPixel(100, 50).Alpha);
        // With y 50 clear and y 70 solid, the pocket's upper edge at the middle lies between 0.25
        // and 0.35 down.
        Assert.Equal(255, b.GetPixel(100, 70).Alpha);
        Assert.Equal(255, b.GetPixel(30, 150).Alpha);
        Assert.Equal(0, b.GetPixel(100, 170).Alpha);
    }

    [Fact]
    public void A_dino_faces_right_on_two_legs_and_an_egg_is_cream_with_spots_of_its_colour()
    {
        using var dino = Painted("dino", "#5BC26A");
        Assert.Contains("dino", ThemeArt.Kinds);
        Assert.Equal(255, dino.GetPixel(148, 56).Alpha); // the head, on the right
        // The same height as the head but on the left: a body reaching both ways would fail here.
        Assert.Equal(0, dino.GetPixel(30, 56).Alpha);
        Assert.Equal(255, dino.GetPixel(70, 165).Alpha); // a leg
        Assert.Equal(0, dino.GetPixel(90, 165).Alpha); // between the legs
        using var egg = Painted("egg", "#19B5A5");
        Assert.Contains("egg", ThemeArt.Kinds);
        var shell = egg.GetPixel(100, 120);
        // The colour passed in has red 25, so red above 200 shows that the shell does not take it.
        Assert.True(shell.Red > 200 && shell.Green > 190, $"shell {shell}");
        var spot = egg.GetPixel(132, 92);
        // In the colour passed in green is 156 above red, while in cream the two lie close; a lead
        // of 40 tells a spot from the shell.
        Assert.True(spot.Green > spot.Red + 40, $"spot {spot}");
    }

    [Fact]
    public void A_paper_plane_points_right_and_a_candle_stands_below_its_wick()
    {
        using var plane = Painted("plane", "#FFFFFF");
        Assert.Contains("plane", ThemeArt.Kinds);
        Assert.Equal(255, plane.GetPixel(170, 73).Alpha); // the nose
        Assert.Equal(0, plane.GetPixel(170, 130).Alpha);
        using var candle = Painted("candle", "#F2E6D0");
        Assert.Contains("candle", ThemeArt.Kinds);
        Assert.Equal(255, candle.GetPixel(100, 150).Alpha);
        Assert.Equal(0, candle.GetPixel(100, 50).Alpha); // room above the wick for the flame
        Assert.Equal(0, candle.GetPixel(40, 150).Alpha);
    }

    [Fact]
    public void An_illustration_is_drawn_in_its_own_colours_centred_with_clear_corners_and_only_from_its_folder()
    {
        var art = ThemeIllustrations.FolderFor(Path.Combine(ThemeFileTests.RepoThemes(), "bday0.json"));
        Assert.True(ThemeIllustrations.Load(art, "art:birthday-cake"));
        Assert.False(ThemeIllustrations.Load(art, "art:no-such-drawing"));
        // This name climbs out of the art folder towards a theme that exists, and must be refused
        // like a missing drawing.
        Assert.False(ThemeIllustrations.Load(art, "art:../themes/bday0"));
        using var red = Painted("art:birthday-cake", "#FF0000");
        using var blue = Painted("art:birthday-cake", "#0000FF");
        // Equal bytes from a red and a blue painting show that the colour argument has no effect
        // on an illustration.
        Assert.Equal(red.Bytes, blue.Bytes);
        int opaque = 0;
        // Every fourth pixel each way gives 50 by 50, the 2500 samples used below, so between 750
        // and 2375 must be nearly solid.
        for (int y = 0; y < 200; y += 4)
            for (int x = 0; x < 200; x += 4)
                opaque += red.GetPixel(x, y).Alpha > 200 ? 1 : 0;
        Assert.InRange(opaque, 2500 * 0.3, 2500 * 0.95);
        Assert.True(red.GetPixel(100, 110).Alpha > 200, "the cake fills the middle");
        foreach (var (x, y) in new[] { (2, 2), (197, 2), (2, 197), (197, 197) })
            Assert.Equal(0, red.GetPixel(x, y).Alpha);
    }
}
