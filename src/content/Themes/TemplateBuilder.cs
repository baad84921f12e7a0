/*
 * Assembles the scene tree of a theme: one root whose children are the description, the preview
 * and input scripts, the timeline, the input rows, the editing camera and the audio. Build goes
 * through decorations, photos and texts in turn, hanging what the helpers make under the timeline
 * and gathering the animation tracks, which become a single clip once all are known. Track paths
 * are object names relative to the timeline, so renaming an object means changing its path as
 * well. Alongside, slots, images and rows grow in step, and the lists in ContainerDetail share
 * that order.
 */
using System.Numerics;
using System.Text.Json;
using SkiaSharp;
using Wishreel.App.Editor;
using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.Content.Themes;

/// <summary>
/// Turns a theme file into its template: the description on "ObjInputScript", the preview and
/// input modes, the slots (photos first, then texts, in editing order) with one input row each,
/// the cameras, the audio source and one timeline that animates everything under it.
/// </summary>
public static class TemplateBuilder
{
    public const float CameraSize = ThemeStage.ViewUnits / 2;

    public static SceneObject Build(string name, ThemeSource theme, ThemePictures pictures)
    {
        var stage = new ThemeStage(theme);
        var tracks = new List<AnimationTrack>();
        var timeline = new SceneObject("Timeline") { Tag = Tags.Timeline4Preview };

        // Painted at two thirds of the theme's size, so 1080 becomes 720, and scaled back up
        // below. A laid-out shape goes into the name, with ':' turned into 'x', which keeps each
        // shape's background a picture of its own.
        var background = pictures.Get("background" + (theme.Frame is { } shaped ? "-" + shaped.Name.Replace(':', 'x') : ""), (int)(theme.Width * 2 / 3), (int)(theme.Height * 2 / 3), c => ThemeBackground.Paint(c, theme, 2f / 3));
        var back = new SceneObject("Background").With(new SpriteRenderer { Sprite = background, SortingOrder = 0 });
        back.Transform.LocalScale = new Vector3(stage.Fit(theme.Width * 1.001f, background.Texture.Width));
        timeline.Add(back);

        var paths = new SceneObject("Paths");
        // Held back and added after the photos and texts, so they also follow them in the
        // timeline's child order.
        var front = new List<SceneObject>();
        for (int i = 0; i < theme.Decorations.Count; i++)
        {
            var d = theme.Decorations[i];
            // Sorting orders are split into ranges: background 0, back decorations from 10, photos
            // from 40, texts from 60, front decorations from 80. Decoration 3 gets 13 or 83, by
            // its layer.
            var built = DecorationMotion.Build(stage, pictures, d, $"Deco{i}", (d.Layer == "front" ? 80 : 10) + i);
            tracks.AddRange(built.Tracks);
            if (built.Paths != null)
                paths.Add(built.Paths);
            if (d.Layer == "front")
                front.Add(built.Group);
            else
                timeline.Add(built.Group);
        }

        var slots = new List<SceneObject>();
        var images = new List<SceneObject>();
        var rows = new List<(SlotField? Field, SceneObject Highlight, Action<InputField>? Bind)>();
        for (int i = 0; i < theme.Photos.Count; i++)
        {
            var (place, picture) = Photo(stage, pictures, theme.Photos[i], i);
            timeline.Add(place);
            // The photo and its frame are separate objects, so both paths are handed over to fade
            // together.
            tracks.AddRange(ThemeMotion.Tracks(stage, theme.Photos[i], place.Name, [$"{place.Name}/Motion/Picture", $"{place.Name}/Motion/Frame"]));
            slots.Add(picture);
            images.Add(picture);
            rows.Add((null, ThemeMarkers.Photo(stage, pictures, theme.Photos[i], i), null));
        }
        for (int i = 0; i < theme.Texts.Count; i++)
        {
            var slot = theme.Texts[i];
            var (place, built, glow) = Text(stage, pictures, slot, i);
            timeline.Add(place);
            // The glow is a separate sprite beside the text and has to be in the fade list to come
            // and go with it.
            tracks.AddRange(ThemeMotion.Tracks(stage, slot, place.Name, glow ? [.. built.Fade, $"{place.Name}/Motion/Glow"] : built.Fade));
            tracks.AddRange(built.Tracks);
            // A fixed text is placed and animated but can't be edited, so it gets no slot or row.
            // With texts 0 and 2 editable and 1 fixed, Text2 keeps its name yet is the second text
            // slot.
            if (slot.Fixed)
                continue;
            slots.Add(built.Shown);
            // A text slot has no picture of its own; its photo target is the slot itself, which the editor never fills.
            images.Add(built.Shown);
            rows.Add((built.Field, ThemeMarkers.Text(stage, pictures, slot, built.Size, i), built.Bind));
        }
        foreach (var f in front)
            timeline.Add(f);
        if (paths.ChildCount > 0)
            timeline.Add(paths);

        // Sits under the timeline so the tracks for "RenderCamera" can move it. ShapeVariants
        // reads its size by the path Timeline/RenderCamera.
        var rig = new SceneObject("RenderCamera") { Tag = Tags.CameraRig }.With(new Camera
        {
            Enabled = false,
            Orthographic = true,
            OrthographicSize = stage.CameraSize,
            BackgroundColor = Color.Hex(theme.Background.Gradient[0]),
            Depth = -2,
        });
        rig.Transform.LocalPosition = new Vector3(0, 0, -ThemeStage.CameraDistance);
        timeline.Add(rig);
        tracks.AddRange(CameraTracks(stage, theme, "RenderCamera"));

        timeline.AddComponent(new Timeline { Clip = new AnimationClip(name, tracks, theme.Length) });

        var input = InputRows(rows, out var markers);
        // The editor stands upright: a wide theme is seen whole across the window's width.
        float editSize = Math.Max(stage.CameraSize, stage.Units(theme.Width) / 2 * (16f / 9));
        // For a theme 9 units wide, 4.5 * 16 / 9 gives an editSize of 8, unless the stage's camera
        // size is larger.
        var mainCam = new SceneObject("MainCamera").With(new Camera { Enabled = false, Depth = -1, OrthographicSize = editSize, BackgroundColor = Color.Hex(theme.Background.Gradient[0]) });
        mainCam.Transform.LocalPosition = new Vector3(0, 0, -ThemeStage.CameraDistance);
        var cameraTracks = new SceneObject("CameraTracks");
        var editTrack = new SceneObject("Track0").With(new EditPose { timeline = timeline, poseTime = PoseTime(stage) });
        editTrack.SetActive(false);
        cameraTracks.Add(editTrack);
        var audio = new SceneObject("Audio").With(new AudioSource());

        var detail = new ContainerDetail
        {
            InputObj = input,
            spriteImageObj = [.. markers],
            image = [.. images],
            containerObj = [.. slots],
            SecGap = theme.Length,
            TimelineObj = timeline,
            Maincam = mainCam,
            RenderCam = rig,
            audioSource = audio.GetComponent<AudioSource>(),
            isLandscape = theme.IsLandscape,
            musicAsset = theme.Music,
            isPortraits = !theme.IsLandscape,
        };
        // ShapeVariants looks this object up by its name and attaches its ShapeLayout here.
        var description = new SceneObject("ObjInputScript").With(detail);
        var preview = new SceneObject("ObjectScript").With(new Obj4Preview
        {
            camMain = mainCam,
            camRender = rig,
            timeline4Preview = timeline,
            inputObj = input,
            containerDetail = description,
            ThemeNm = name,
        });
        var editing = new SceneObject("Obj4Input").With(new Obj4Input { inputObj = input, camTracks = [editTrack], Enabled = false });

        var root = new SceneObject(name);
        foreach (var o in new[] { description, preview, editing, timeline, input, mainCam, cameraTracks, audio })
            root.Add(o);
        return root;
    }

    private static (SceneObject Place, SceneObject Picture) Photo(ThemeStage stage, ThemePictures pictures, PhotoSlot slot, int i)
    {
        var place = Placed(stage, $"Photo{i}", slot);
        var motion = place.GetChild(0);
        // Pixels per theme unit: a slot 400 wide is painted 300 pixels wide.
        float q = 0.75f;
        int w = (int)(slot.W * q), h = (int)(slot.H * q);
        var placeholder = pictures.Get($"photo{i}", w, h, c => ThemeFrames.Placeholder(c, slot, w, h));
        var mask = pictures.Get($"mask{i}", w, h, c => ThemeFrames.Mask(c, slot, w, h));
        // The slot's box and shape belong to the picture's renderer, so any picture set there fills the frame and is cut by it.
        var picture = new SceneObject("Picture") { Tag = Tags.Image }.With(
            new SpriteRenderer { Sprite = placeholder, SortingOrder = 40 + 2 * i, FitSize = new Vector2(stage.Units(slot.W), stage.Units(slot.H)), Mask = mask },
            new EnumForImage { ImageSize = slot.ImageSize });
        int fw = (int)(w * (1 + 2 * ThemeFrames.Margin)), fh = (int)(h * (1 + 2 * ThemeFrames.Margin));
        var frameSprite = pictures.Get($"frame{i}", fw, fh, c => ThemeFrames.Frame(c, slot, w, h));
        var frame = new SceneObject("Frame").With(new SpriteRenderer { Sprite = frameSprite, SortingOrder = 41 + 2 * i });
        // Fitted with the photo's pixel width w, not fw, so the opening matches the slot and the
        // margin hangs outside it.
        frame.Transform.LocalScale = new Vector3(stage.Fit(slot.W, w));
        motion.Add(picture);
        motion.Add(frame);
        return (place, picture);
    }

    private static (SceneObject Place, TextBindings.Built Built, bool Glow) Text(ThemeStage stage, ThemePictures pictures, TextSlot slot, int i)
    {
        var place = Placed(stage, $"Text{i}", slot);
        var motion = place.GetChild(0);
        bool glow = slot.Glow != null;
        var built = TextBindings.Build(stage, slot, $"{place.Name}/Motion", 61 + 2 * i);
        if (glow)
        {
            float wide = Math.Min(stage.Theme.Width * 0.95f, built.Size.X + slot.Size * 1.5f);
            float tall = slot.Size * 1.9f;
            // The picture takes the proportions of the area it covers, at least 32 pixels tall.
            // Size 60 and a text 300 wide give 390 by 114, so gh is 256 * 114 / 390, cut to 74.
            int gw = 256, gh = Math.Max(32, (int)(256 * tall / wide));
            // The name carries what the painting depends on, colour and height, as the width is
            // fixed; texts with the same two share a name.
            var sprite = pictures.Get($"glow-{slot.Glow!.TrimStart('#').ToLowerInvariant()}-{gh}", gw, gh, c => Soft(c, Skia.Colour(slot.Glow), gw, gh));
            var back = new SceneObject("Glow").With(new SpriteRenderer { Sprite = sprite, SortingOrder = 60 + 2 * i });
            back.Transform.LocalScale = new Vector3(stage.Fit(wide, gw), stage.Fit(tall, gh), 1);
            motion.Add(back);
        }
        motion.Add(built.Shown);
        return (place, built, glow);
    }

    private static void Soft(SKCanvas c, SKColor colour, int w, int h)
    {
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), w / 2f, [colour, colour.WithAlpha((byte)(colour.Alpha * 0.5f)), colour.WithAlpha(0)], [0, 0.6f, 1], SKShaderTileMode.Clamp),
        };
        // Squeezes the circle and its gradient about the centre into an ellipse that fills the
        // picture: at 256 by 64 the factor is 0.25, so the radius of 128 becomes 32 upright.
        c.Scale(1, h / (float)w, w / 2f, h / 2f);
        c.DrawCircle(w / 2f, h / 2f, w / 2f, p);
    }

    /// <summary>The place and motion levels every placed thing stands on.</summary>
    private static SceneObject Placed(ThemeStage stage, string name, PlacedSource p)
    {
        // Position and scale go on the outer object, rotation on its Motion child. Photo and Text
        // fetch Motion as child 0, so it has to be added first.
        var place = new SceneObject(name);
        place.Transform.LocalPosition = stage.World(p.X, p.Y);
        place.Transform.LocalScale = new Vector3(p.Scale, p.Scale, 1);
        var motion = new SceneObject("Motion");
        motion.Transform.LocalEulerAngles = new Vector3(0, 0, p.Rotation);
        place.Add(motion);
        return place;
    }

    /// <summary>
    /// The text-input panel, hidden in the preview and the recording: row i is slot i's marker,
    /// its box 0 holds field 0 for a text slot, and the highlight round the slot comes after.
    /// </summary>
    private static SceneObject InputRows(List<(SlotField? Field, SceneObject Highlight, Action<InputField>? Bind)> rows, out List<SceneObject> markers)
    {
        var input = new SceneObject("InputObj");
        markers = [];
        for (int i = 0; i < rows.Count; i++)
        {
            var (field, highlight, bind) = rows[i];
            var row = SlotInputRow.Build(i, field, highlight);
            // The field sits in the row's first box, hence the two GetChild(0) calls. A row with a
            // field must also bring a bind action.
            if (field != null)
                bind!(row.GetChild(0).GetChild(0).GetComponent<InputField>()!);
            input.Add(row);
            markers.Add(row);
        }
        input.SetActive(false);
        return input;
    }

    /// <summary>The moment every photo and text has come in and turned, shown while editing.</summary>
    private static float PoseTime(ThemeStage stage)
    {
        var t = stage.Theme;
        float last = 0;
        foreach (var p in t.Photos.Cast<PlacedSource>().Concat(t.Texts))
        {
            // A flipping text takes 1.4 seconds more: in at 1 for 0.5, it is done at 2.9.
            if (p.Enter is { } e)
                last = Math.Max(last, e.At + e.Dur + (p is TextSlot { Flip: true } ? 1.4f : 0));
            if (p is TextSlot { Reveal: { } r })
                last = Math.Max(last, r.At + r.Dur);
        }
        // Adds 0.4 seconds after the last arrival, without passing StoryEnd; 2.9 becomes 3.3. With
        // no entrances or reveals the result is 0.4 at most.
        return Math.Min(last + 0.4f, stage.StoryEnd);
    }

    private static IEnumerable<AnimationTrack> CameraTracks(ThemeStage stage, ThemeSource theme, string path)
    {
        if (theme.Camera.Count == 0)
            yield break;
        // A key is an array of time, zoom, x, y and an optional easing name; a name that isn't an
        // Easing value throws.
        var keys = theme.Camera.Select(k =>
        {
            float F(int i) => ((JsonElement)k[i]).GetSingle();
            var ease = k.Count > 4 ? Enum.Parse<Easing>(((JsonElement)k[4]).GetString()!) : Easing.EaseInOut;
            return (Time: F(0), Zoom: F(1), Place: stage.World(F(2), F(3)) - new Vector3(0, 0, ThemeStage.CameraDistance), Ease: ease);
        }).ToList();
        yield return new PositionTrack(path, keys.Select(k => new Key<Vector3>(k.Time, k.Place, k.Ease)).ToArray());
        // Zoom divides the camera size, as a smaller size shows less and so looks closer: zoom 2
        // halves it.
        yield return new PropertyTrack(path, nameof(Camera), nameof(Camera.OrthographicSize), keys.Select(k => new Key<float>(k.Time, stage.CameraSize / k.Zoom, k.Ease)).ToArray());
    }
}
