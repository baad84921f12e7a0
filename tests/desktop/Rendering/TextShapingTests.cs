using System.Numerics;
using PColor = Wishreel.Platform.Rendering.Color;
using SkiaSharp;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Rendering;

/// <summary>Names in many scripts and emoji, drawn into a theme's 3D text by the real renderer and read back.</summary>
[Collection("window")]
public sealed class TextShapingTests
{
    private const int W = 512, H = 128;

    public static TheoryData<string, string> Names => new()
    {
        { "latin-accents", "Łukasz" },
        { "vietnamese", "Ngô Bảo" },
        { "greek", "Αλέξανδρος" },
        { "cyrillic", "Дмитрий" },
        { "arabic", "محمد" },
        { "hebrew", "נועה" },
        { "devanagari", "प्रिया" },
        { "thai", "สมชาย" },
        { "chinese", "李雷" },
        { "japanese", "さくら" },
        { "korean", "김민준" },
        { "emoji", "🎂 🎉 ❤️" },
        { "family", "👨‍👩‍👧" },
        { "mixed", "Anna & נועה 25" },
        { "long", "Maximiliana Alexandrina von Wolfeschlegelstein" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_in_any_script_draws_as_its_reference(string key, string name)
    {
        using var temp = new TempFolder();
        var texture = new RenderTexture(W, H, 24);
        RendererStage.Run(Stage(texture, name), game =>
        {
            game.Step(1 / 60.0);
            var shot = temp.File(key + ".png");
            Save(texture, shot);
            ReferencePictures.Match(shot, "text-" + key);
        });
    }

    /// <summary>Latin E and o in the display face beside the Cyrillic letters of the same shape, which come from a fallback face.</summary>
    [Theory]
    [InlineData("leckerli")]
    [InlineData("lobster")]
    [InlineData("kaushan")]
    [InlineData("dancing")]
    [InlineData("kristi")]
    public void A_fallback_letter_stands_as_tall_as_the_display_face_letters_beside_it(string face)
    {
        var texture = new RenderTexture(W, H, 24);
        RendererStage.Run(Stage(texture, "E \u0415 o \u043E", face), game =>
        {
            game.Step(1 / 60.0);
            var pixels = new byte[W * H * 4];
            texture.ReadPixels(pixels);
            var letters = Letters(pixels);
            Assert.True(letters.Count == 4, $"{face}: {letters.Count} letters found, not 4");
            // Heights above the baseline, where the fallback's plain letters stand: a script face's swashes may reach below.
            int baseline = letters[1].Bottom;
            float Above(int k) => baseline + 1 - letters[k].Top;
            float caps = Above(1) / Above(0), small = Above(3) / Above(2);
            string seen = $"{face}: capitals {Above(0)} and {Above(1)} px, small letters {Above(2)} and {Above(3)} px";
            // One size serves both: where the display face's capitals and small letters are not in Noto's proportions, the two are
            // off by as much either way, never both one way.
            Assert.True(Math.Abs(MathF.Sqrt(caps * small) - 1) <= 0.12f, seen);
            Assert.True(caps is > 0.65f and < 1.5f && small is > 0.65f and < 1.5f, seen);
        });
    }

    /// <summary>Inked column ranges, left to right, with the rows their ink spans.</summary>
    private static List<(int Top, int Bottom, int Height)> Letters(byte[] pixels)
    {
        bool Ink(int x, int y) => pixels[(y * W + x) * 4] > 0x90;
        var letters = new List<(int, int, int)>();
        int top = H, bottom = -1;
        for (int x = 0; x <= W; x++)
        {
            bool any = false;
            for (int y = 0; x < W && y < H; y++)
            {
                if (!Ink(x, y))
                    continue;
                any = true;
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
            if (!any && bottom >= 0)
            {
                letters.Add((top, bottom, bottom - top + 1));
                (top, bottom) = (H, -1);
            }
        }
        return letters;
    }

    [Fact]
    public void Carets_stand_where_the_reader_expects_in_right_to_left_and_mixed_fields()
    {
        var (root, field) = FieldStage();
        RendererStage.Run(root, game =>
        {
            float X(int index) => field.TextComponent!.Layout!.Stops.Single(s => s.Index == index).X;

            field.Text = "נועה";
            game.Step(1 / 60.0);
            // Right to left: the field's text sits at its right, the first letter rightmost.
            Assert.True(X(0) > X(2) && X(2) > X(4), $"carets {X(0)}, {X(2)}, {X(4)}");
            Assert.True(X(0) > 300, $"a Hebrew name starts at {X(0)}, not at the field's right");

            field.Text = "Anna נועה";
            game.Step(1 / 60.0);
            // Left to right for the paragraph; inside the Hebrew word, carets go leftwards.
            Assert.True(X(0) < X(4), "the Latin name reads left to right");
            Assert.True(X(5) > X(7) && X(7) > X(9), $"the Hebrew word reads right to left: {X(5)}, {X(7)}, {X(9)}");
            Assert.True(X(0) < -300, "a left-to-right paragraph keeps the field's left");
        });
    }

    /// <summary>Arrow keys from the caret at the text's end; Home and End go to the start and end in reading order.</summary>
    public static TheoryData<string, string, int, int> ArrowKeys => new()
    {
        // Right to left: the end is the left edge, so Right steps back into the name and Left from its start reads on.
        { "\u05E0\u05D5\u05E2\u05D4", "Right Right", 2, 2 },
        { "\u05E0\u05D5\u05E2\u05D4", "Left", 4, 4 },
        { "\u05E0\u05D5\u05E2\u05D4", "Home Left", 1, 1 },
        { "\u05E0\u05D5\u05E2\u05D4", "Home Shift+Left Shift+Left", 2, 0 },
        { "\u05E0\u05D5\u05E2\u05D4", "Home Shift+Left Shift+Left Left", 2, 2 },
        { "\u05E0\u05D5\u05E2\u05D4", "Home Shift+Left Shift+Left Right", 0, 0 },
        { "\u05E0\u05D5\u05E2\u05D4", "Home End", 4, 4 },
        { "\u05E0\u05D5\u05E2\u05D4 \u05DB\u05D4\u05DF", "Home Ctrl+Left", 4, 4 },
        // A Latin name then a Hebrew one: past the space Right enters the Hebrew word at its left, which is its end.
        { "Anna \u05E0\u05D5\u05E2\u05D4", "Home Right Right Right Right Right", 9, 9 },
        { "Anna \u05E0\u05D5\u05E2\u05D4", "Home Right Right Right Right Right Right", 8, 8 },
        { "Anna \u05E0\u05D5\u05E2\u05D4", "End Left", 4, 4 },
        { "Anna \u05E0\u05D5\u05E2\u05D4", "Home Right Shift+Right Shift+Right", 3, 1 },
        // A Hebrew line ending in digits: the digits stand at its left and read left to right.
        { "\u05E0\u05D5\u05E2\u05D4 25", "Home Left Left Left Left Left", 7, 7 },
        { "\u05E0\u05D5\u05E2\u05D4 25", "Home Left Left Left Left Left Left Left", 5, 5 },
    };

    [Theory]
    [MemberData(nameof(ArrowKeys))]
    public void Arrow_keys_move_the_caret_the_way_they_point_on_screen(string text, string keys, int caret, int anchor)
    {
        var (root, field) = FieldStage();
        RendererStage.Run(root, game =>
        {
            field.Text = text;
            field.ActivateInputField();
            game.Step(1 / 60.0);
            foreach (var press in keys.Split(' '))
            {
                var input = new FrameInput();
                var parts = press.Split('+');
                input.KeysDown.Add(Enum.Parse<Key>(parts[^1]));
                foreach (var held in parts[..^1])
                    input.KeysHeld.Add(held == "Ctrl" ? Key.Control : Enum.Parse<Key>(held));
                game.Step(1 / 60.0, input);
            }
            Assert.Equal((caret, anchor), (field.CaretPosition, field.SelectionAnchor));
        });
    }

    private static (SceneObject Root, InputField Field) FieldStage()
    {
        var root = new SceneObject("Canvas", isRect: true).With(new Canvas());
        var label = new Text { FontSize = 40, Alignment = TextAnchor.MiddleLeft, Wrap = false };
        var box = root.Add(new SceneObject("Field", isRect: true).With(new Image()));
        box.Rect!.SizeDelta = new Vector2(900, 120);
        box.Add(new SceneObject("Text", isRect: true).With(label)).Rect!.Stretch();
        return (root, box.AddComponent(new InputField { TextComponent = label }));
    }

    [Fact]
    public void Typed_text_is_stored_composed_and_a_cut_never_splits_a_character()
    {
        using var host = new Wishreel.Platform.Hosting.HeadlessHost(new SceneList().Add(new SceneDefinition("Empty", _ => [])),
            services: s => s with { Composer = new Wishreel.Desktop.Rendering.Typesetting.IcuTextComposer() });
        host.Start();
        var root = host.Game.AddRoot(new SceneObject("C", isRect: true).With(new Canvas()));
        var obj = root.Add(new SceneObject("Field", isRect: true).With(new Image()));
        obj.Rect!.SizeDelta = new Vector2(600, 120);
        var field = obj.AddComponent(new InputField { CharacterLimit = 7 });
        host.Step();
        host.Click(obj);

        host.Type("Ngo");
        host.Type("\u0302");
        host.Type(" Ba\u0309o");
        Assert.Equal("Ng\u00f4 B\u1ea3o", field.Text);

        // Seven characters as seen: the family emoji counts as one, and nothing more fits.
        host.PressKey(Wishreel.Platform.Input.Key.Backspace);
        host.Type("\U0001F468\u200D\U0001F469\u200D\U0001F467x");
        Assert.Equal("Ng\u00f4 B\u1ea3\U0001F468\u200D\U0001F469\u200D\U0001F467", field.Text);
        var reveal = new TextMesh { Text = field.Text, CharactersShown = 5 };
        Assert.Equal("Ng\u00f4 B", reveal.ShownText);
        reveal.CharactersShown = 7;
        Assert.Equal(field.Text, reveal.ShownText);
    }

    [Fact]
    public void A_toast_in_other_scripts_with_emoji_draws_every_letter()
    {
        using var temp = new TempFolder();
        var root = new SceneObject("Canvas", isRect: true).With(new Canvas());
        RendererStage.Run(root, game =>
        {
            game.Toasts.Show("Видео для Дмитрий готово 🎉 · 视频已保存 · تم الحفظ ❤️", seconds: 5);
            for (int i = 0; i < 30; i++)
                game.Step(1 / 60.0);
            var shot = temp.File("toast.png");
            ((Wishreel.Desktop.Rendering.Renderer)game.Services.Renderer!).SaveScreenshot(shot);
            // The pill alone, so a letter drawn as a box or left out is a large share of the picture.
            using (var screen = SKBitmap.Decode(shot))
            using (var pill = new SKBitmap())
            {
                Assert.True(screen.ExtractSubset(pill, new SKRectI(60, 824, 480, 894)), "no toast band in the screenshot");
                using var file = File.Create(shot);
                pill.Encode(file, SKEncodedImageFormat.Png, 100);
            }
            ReferencePictures.Match(shot, "toast-scripts");
        }, width: 540, height: 960);
    }

    /// <summary>A dark 512x128 view, one font pixel to one texture pixel, and a theme name's 3D text in its display face.</summary>
    private static SceneObject Stage(RenderTexture texture, string text, string font = "leckerli")
    {
        var root = new SceneObject("Stage");
        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { TargetTexture = texture, OrthographicSize = H / 2f, BackgroundColor = PColor.Hex("#2A1B4E") });
        root.Add(camera);
        root.Add(new SceneObject("Name").With(new TextMesh
        {
            Text = text,
            Font = font,
            FontSize = 64,
            CharacterSize = 10,
            Color = PColor.Hex("#FFD166"),
            MaxWidth = W - 32,
        }));
        return root;
    }

    private static void Save(RenderTexture texture, string path)
    {
        var pixels = new byte[W * H * 4];
        texture.ReadPixels(pixels);
        using var bitmap = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using var file = File.Create(path);
        bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
    }
}
