/*
 * Loads every theme of the repository in turn, fills its slots through the same components the
 * editor uses, and renders one frame to a texture. View copies that frame into memory and maps
 * world positions to its pixels, so the checks can ask what colour stands where a slot is. Photos
 * are recognised by two strong colours and texts by their own colour. Input has to be set before
 * the frames are stepped, and each new frame needs a new View.
 */
using System.Numerics;
using Texture2D = Wishreel.Platform.Rendering.Texture2D;
using Wishreel.App.Editor;
using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Content.Images;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using Wishreel.Tests.Content.Themes;
using Wishreel.Tests.Desktop.Rendering;

namespace Wishreel.Tests.Desktop.Window;

/// <summary>
/// Each theme personalised as a user would: a wide photo with a sharp colour edge in every photo
/// slot and texts typed into every field, drawn by its render camera at the moment its slots all
/// stand in place. WISHREEL_SHOTS names a folder to keep the pictures in, to look at them.
/// </summary>
[Collection("window")]
public sealed class PersonalisedThemeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each theme is built in a folder of its own,
    /// which Dispose removes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("wishreel-personal-").FullName;

    /// <summary>
    /// The cases come from the theme files themselves, so a new theme is tested as soon as its file
    /// is there.
    /// </summary>
    public static TheoryData<string> Themes() => new(Directory.GetFiles(ThemeFileTests.RepoThemes(), "*.json").Select(Path.GetFileNameWithoutExtension).Order()!);

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_personalised_theme_shows_the_photo_only_inside_its_frames_and_every_typed_text(string name)
    {
        // Static flags outlive a case, so they are reset before the theme loads and the order of
        // the themes does not matter.
        SharedFlags.Reset();
        var template = BuiltTheme.Load(name, _folder);
        RendererStage.Run(template, game =>
        {
            var detail = game.Find("ObjInputScript")!.GetComponent<ContainerDetail>()!;
            var photo = new Sprite(SplitPhoto(300, 200));
            var typed = new List<(SceneObject Slot, string Text)>();
            // One index serves three parallel lists: containerObj[k], image[k] and child k of
            // InputObj belong to the same slot.
            for (int k = 0; k < detail.containerObj.Length; k++)
            {
                var slot = detail.containerObj[k]!;
                if (slot.Tag == Tags.Image)
                {
                    // As the editor sets a picked photo: into the slot's picture and its holder both.
                    detail.image[k]!.GetComponent<SpriteRenderer>()!.Sprite = photo;
                    slot.GetComponent<SpriteRenderer>()!.Sprite = photo;
                    continue;
                }
                var field = detail.InputObj!.GetChild(k).GetChild(0).GetChild(0).GetComponent<InputField>()!;
                // An age field is recognised by its component and comes first. Of the other digit
                // fields, a limit of 8 takes a full date and the rest a year. Free text carries
                // its index, such as "Mia 1", so a text that lands in the wrong slot is noticed.
                field.Text = slot.GetComponent<Mesh4Age>() != null ? "25"
                    : field.CharacterLimit == 8 && field.ContentType == ContentType.Digits ? "24082027"
                    : field.ContentType == ContentType.Digits ? "2031"
                    : $"Mia {k}";
                typed.Add((slot, field.Text));
            }
            Mesh4Age.isMeshAge = true;

            var landscape = detail.isLandscape;
            int w = landscape ? 640 : 360, h = landscape ? 360 : 640;
            // The pixel margins and counts used below are meant for a picture of this size.
            var target = new RenderTexture(w, h, 24);
            var camera = detail.RenderCam!.GetComponent<Camera>()!;
            camera.Enabled = true;
            camera.TargetTexture = target;
            // The theme names the moment at which its slots stand in place; at another time they
            // could be moving or out of sight.
            var pose = game.Find("CameraTracks")!.GetChild(0).GetComponent<EditPose>()!.poseTime;
            detail.TimelineObj!.GetComponent<Timeline>()!.Time = pose;
            // The picture read back shows only what these steps draw, so the photo, texts, camera
            // and time must all be set by now.
            game.Step(1 / 60.0);
            game.Step(1 / 60.0);
            var view = new View(camera, w, h, target);
            view.Keep(name);

            var boxes = new List<(Vector2 Centre, Vector2 Half)>();
            foreach (var slot in detail.containerObj.Where(s => s!.Tag == Tags.Image))
            {
                var picture = slot!.GetComponent<SpriteRenderer>()!;
                var centre = view.Pixel(slot.Transform.Position);
                // Half the frame's size in pixels: 2 units wide at scale 1 and 64 pixels per unit
                // gives 2 / 2 * 64 = 64.
                var half = picture.FitSize * new Vector2(slot.Transform.LossyScale.X, slot.Transform.LossyScale.Y) / 2 * view.PixelsPerUnit;
                boxes.Add((centre, half));
                // Cover-fitted and centred: the photo's edge runs down the middle of the frame.
                Assert.True(IsGreen(view.At(centre - new Vector2(half.X * 0.45f, 0))), $"{name}: no photo left of the frame's middle");
                // Checking both sides also catches a photo that is mirrored or shifted, which a
                // single sample would miss.
                Assert.True(IsMagenta(view.At(centre + new Vector2(half.X * 0.45f, 0))), $"{name}: no photo right of the frame's middle");
                // A point 0.9 of the way along both axes is inside the frame's box but about 1.27
                // radii from its centre, so a round mask must hide the photo there.
                if (picture.Mask != null && name is "bday0" or "love0" or "kids0" or "profs0")
                    Assert.False(IsPhoto(view.At(centre - half * 0.9f)), $"{name}: the photo shows past its round frame");
            }
            int outside = 0;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    var p = new Vector2(x, y);
                    // A photo pixel may lie in any of the frames, each widened by 12 percent and 3
                    // pixels: a half width of 64 allows 74.68.
                    if (IsPhoto(view.At(p)) && !boxes.Any(b => Math.Abs(p.X - b.Centre.X) <= b.Half.X * 1.12f + 3 && Math.Abs(p.Y - b.Centre.Y) <= b.Half.Y * 1.12f + 3))
                        outside++;
                }
            }
            Assert.True(outside == 0, $"{name}: {outside} photo pixels outside the frames");

            foreach (var (slot, text) in typed)
                Shows(view, name, slot, text);

            // Without an age slot FirstOrDefault gives a tuple whose Slot is null, and the block
            // is skipped.
            if (typed.FirstOrDefault(t => t.Slot.GetComponent<Mesh4Age>() != null).Slot is { } ageSlot)
            {
                var ages = ageSlot.GetComponent<Mesh4Age>()!;
                // A one-digit age uses the first group alone, while 25 used the other two, so this
                // also proves that the old digits are switched off.
                ages.inputValue!.Text = "7";
                Mesh4Age.isMeshAge = true;
                game.Step(1 / 60.0);
                // The earlier View still holds the frame with the age 25, so the new frame has to
                // be read again.
                view = new View(camera, w, h, target);
                Assert.Equal(("7", "", ""), (Shown(ages.ageMesh1[0]!), Shown(ages.ageMesh2[0]!), Shown(ages.ageMesh3[0]!)));
                Assert.True(Inked(view, ages.ageMesh1[0]!.GetChild(7)), $"{name}: the age 7 does not show");
            }
        });
    }

    /// <summary>The slot shows the typed text: as typed, in its three date cuts, or in its two age digits.</summary>
    private static void Shows(View view, string name, SceneObject slot, string text)
    {
        if (slot.GetComponent<Mesh4Age>() is { } ages)
        {
            // For 25 the first group stays empty, the second shows its child 2 and the third its
            // child 5.
            Assert.Equal(("", "2", "5"), (Shown(ages.ageMesh1[0]!), Shown(ages.ageMesh2[0]!), Shown(ages.ageMesh3[0]!)));
            Assert.True(Inked(view, ages.ageMesh2[0]!.GetChild(2)) && Inked(view, ages.ageMesh3[0]!.GetChild(5)), $"{name}: the age 25 does not show");
            return;
        }
        // A date slot is known by its children that cut the text: "24082027" must appear as 24, 08
        // and 2027, in child order.
        var cuts = slot.Children.Where(c => c.GetComponent<substrDate>() != null).ToList();
        if (cuts.Count > 0)
        {
            Assert.Equal(["24", "08", "2027"], cuts.Select(c => c.GetComponent<TextMesh>()!.Text));
            Assert.All(cuts, c => Assert.True(Inked(view, c), $"{name}: the date cut {c.Name} does not show"));
            return;
        }
        Assert.Equal(text, slot.GetComponent<TextMesh>()!.Text);
        Assert.True(Inked(view, slot), $"{name}: \"{text}\" does not show");
    }

    /// <summary>
    /// Joins the names of the active children, so no digit gives an empty string and one digit too
    /// many makes the comparison fail.
    /// </summary>
    private static string Shown(SceneObject group) => string.Concat(group.Children.Where(c => c.ActiveSelf).Select(c => c.Name));

    /// <summary>Some pixels in the text's colour around where it stands.</summary>
    private static bool Inked(View view, SceneObject o)
    {
        var mesh = o.GetComponent<TextMesh>()!;
        var c = mesh.Color.ToBytes();
        var centre = view.Pixel(o.Transform.Position);
        // Half the text's estimated height in pixels. Font size 10, character size 1, scale 1 and
        // 64 pixels per unit give 32, so the search covers 32 pixels up and down and 64 to each
        // side.
        float reach = mesh.FontSize * mesh.CharacterSize / 10 * o.Transform.LossyScale.Y * view.PixelsPerUnit * 0.5f;
        int found = 0;
        for (float y = -reach; y <= reach; y++)
        {
            for (float x = -reach * 2; x <= reach * 2; x++)
            {
                var (r, g, b) = view.At(centre + new Vector2(x, y));
                if (Math.Abs(r - c.R) < 40 && Math.Abs(g - c.G) < 40 && Math.Abs(b - c.B) < 40)
                    found++;
            }
        }
        // Six matching pixels prove that something is drawn in the text's colour; the wording is
        // checked separately through the components.
        return found >= 6;
    }

    /// <summary>
    /// Each channel must be within 39 of pure green, so blended pixels along an edge count as
    /// neither colour.
    /// </summary>
    private static bool IsGreen((int R, int G, int B) p) => p.R < 40 && p.G > 215 && p.B < 40;

    private static bool IsMagenta((int R, int G, int B) p) => p.R > 215 && p.G < 40 && p.B > 215;

    private static bool IsPhoto((int R, int G, int B) p) => IsGreen(p) || IsMagenta(p);

    /// <summary>A wide photo, green on its left half and magenta on its right.</summary>
    private static Texture2D SplitPhoto(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // With a width of 300, columns 0 to 149 are green and 150 to 299 magenta, which
                // puts the edge exactly in the middle.
                bool left = x < w / 2;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = left ? ((byte)0, (byte)255, (byte)0, (byte)255) : ((byte)255, (byte)0, (byte)255, (byte)255);
            }
        }
        return new Texture2D(w, h, rgba);
    }

    /// <summary>One read-back frame of an orthographic camera, with world points placed on it.</summary>
    private sealed class View
    {
        private readonly byte[] _rgba;
        private readonly int _w, _h;
        private readonly Vector3 _camera;

        public View(Camera camera, int w, int h, RenderTexture target)
        {
            (_w, _h) = (w, h);
            // The pixels are copied here, so later frames drawn into the same target do not change
            // this View.
            _rgba = new byte[w * h * 4];
            target.ReadPixels(_rgba);
            _camera = camera.Transform.Position;
            // OrthographicSize is half the visible height in units: a size of 5 on 640 rows gives
            // 64 pixels per unit.
            PixelsPerUnit = h / (2 * camera.OrthographicSize);
        }

        public float PixelsPerUnit { get; }

        /// <summary>
        /// World Y points up and pixel rows count down, hence the minus. With the camera at the
        /// origin, 360 x 640 pixels and 64 per unit, world (1, 2) lands on (244, 192).
        /// </summary>
        public Vector2 Pixel(Vector3 world) => new(_w / 2f + (world.X - _camera.X) * PixelsPerUnit, _h / 2f - (world.Y - _camera.Y) * PixelsPerUnit);

        public (int R, int G, int B) At(Vector2 p)
        {
            // A point outside the picture reads the nearest border pixel, so samples near the edge
            // cannot run out of the array.
            int x = Math.Clamp((int)p.X, 0, _w - 1), y = Math.Clamp((int)p.Y, 0, _h - 1);
            int i = (y * _w + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }

        public void Keep(string name)
        {
            var folder = Environment.GetEnvironmentVariable("WISHREEL_SHOTS");
            // Nothing is written unless the variable is set; the folder is made when missing, and
            // a later run overwrites the same theme's picture.
            if (!string.IsNullOrEmpty(folder))
                File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(folder).FullName, name + ".png"), PngEncoder.Encode(_rgba, _w, _h));
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
