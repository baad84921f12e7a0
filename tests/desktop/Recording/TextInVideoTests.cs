/*
 * Records a still scene of names to an MP4, then checks cell by cell that a decoded frame matches
 * what the same camera draws into a render texture. Dress lays the names out in world units and
 * the test cuts the same grid out of the pixels, so an index into the names must lead to the same
 * cell on both sides. SaveCell writes the texture's cells as the reference pictures and the
 * video's cells as the ones compared with them. The recording has to be complete before its frame
 * is read.
 */
using System.Numerics;
using PColor = Wishreel.Platform.Rendering.Color;
using SkiaSharp;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Recording;

/// <summary>Names in many scripts and emoji, recorded to an MP4 and compared with what the window's renderer draws.</summary>
[Collection("window")]
public sealed class TextInVideoTests
{
    /// <summary>
    /// A cell is 640 / 2 = 320 by 896 / 7 = 128 pixels. Seven rows of two hold 14 names; a
    /// fifteenth would fall below the picture.
    /// </summary>
    private const int Width = 640, Height = 896, CellWidth = Width / 2, CellHeight = Height / 7;

    /// <summary>
    /// The key becomes part of a picture's file name, so it must be unique here.
    /// </summary>
    private static readonly (string Key, string Text)[] Names =
    [
        ("latin", "Łukasz"), ("vietnamese", "Ngô Bảo"), ("greek", "Αλέξανδρος"), ("cyrillic", "Дмитрий"),
        ("arabic", "محمد"), ("hebrew", "נועה"), ("devanagari", "प्रिया"), ("thai", "สมชาย"),
        ("chinese", "李雷"), ("japanese", "さくら"), ("korean", "김민준"), ("emoji", "🎂 🎉 ❤️"), ("family", "👨‍👩‍👧"),
    ];

    [Fact]
    public void Every_name_in_the_exported_video_is_drawn_as_the_window_draws_it()
    {
        using var temp = new TempFolder();
        using var stage = new RecordingStage(dress: Dress);
        // The orthographic size is half the view's height, so 896 units fill 896 pixels and one
        // world unit is one pixel.
        stage.Camera.OrthographicSize = Height / 2f;
        stage.Camera.BackgroundColor = PColor.Hex("#2A1B4E");
        stage.Frame();

        var completed = new List<string>();
        var (recorder, camera, audio) = stage.Start(Width, Height, completed.Add);
        for (int i = 0; i < 20; i++)
            stage.Frame();
        audio.Dispose();
        camera.Dispose();
        recorder.Dispose();
        // Completion is reported later than the disposal. A faulted recording ends the wait too,
        // so that the check of Failure can report it.
        stage.RunUntil(() => completed.Count > 0 || recorder.Completion.IsFaulted);
        Assert.Null(recorder.Failure);

        // The window's picture of the same still scene, one pixel to one pixel.
        var texture = new RenderTexture(Width, Height, 24);
        stage.Camera.TargetTexture = texture;
        stage.Frame();
        var drawn = new byte[Width * Height * 4];
        texture.ReadPixels(drawn);
        // Nothing moves in the scene, so the exact moment does not matter, but 0.2 s has to lie
        // within the 20 recorded frames, or no picture is decoded.
        var recorded = VideoFrames.Rgb(new FfmpegTools(), recorder.FilePath, 0.2, Width, Height);

        var window = Directory.CreateDirectory(temp.File("window")).FullName;
        var failures = new List<string>();
        for (int k = 0; k < Names.Length; k++)
        {
            var (key, _) = Names[k];
            // Column from the remainder, row from the whole division: k = 5 (hebrew) starts at
            // pixel (320, 256).
            var (x, y) = (k % 2 * CellWidth, k / 2 * CellHeight);
            SaveCell(drawn, 4, x, y, Path.Combine(window, "video-" + key + ".png"));
            var frame = temp.File("video-" + key + ".png");
            SaveCell(recorded, 3, x, y, frame);
            try
            {
                // The encoder softens the letters' edges, by up to a third of a channel; a glyph missing, boxed or moved
                // differs by far more, over far more pixels than the share allowed.
                ReferencePictures.Match(frame, "video-" + key, window, ReferencePictures.OutputFolder, channelTolerance: 80);
            }
            catch (Xunit.Sdk.XunitException e)
            {
                // Collected rather than thrown, so one run names all the cells that differ.
                failures.Add(e.Message);
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The names in a grid of two columns, each in a theme's display face.</summary>
    private static void Dress(SceneObject root)
    {
        root.Children.First(c => c.Name == "Ball").SetActive(false);
        for (int k = 0; k < Names.Length; k++)
        {
            var name = new SceneObject("Name " + Names[k].Key);
            // The cell's centre, with the origin mid-picture and y upwards: k = 5 gives (-320 +
            // 1.5 * 320, 448 - 2.5 * 128) = (160, 128), which is pixel (480, 320).
            name.Transform.LocalPosition = new Vector3(-Width / 2f + (k % 2 + 0.5f) * CellWidth, Height / 2f - (k / 2 + 0.5f) * CellHeight, 0);
            name.AddComponent(new TextMesh
            {
                Text = Names[k].Text,
                Font = "leckerli",
                FontSize = 60,
                CharacterSize = 10,
                Color = PColor.Hex("#FFD166"),
                MaxWidth = CellWidth - 24,
            });
            root.Add(name);
        }
    }

    /// <summary>
    /// Cuts one cell from a full frame of 3 or 4 bytes per pixel. Alpha is written as 255 whatever
    /// the source holds, so the two kinds of picture compare alike.
    /// </summary>
    private static void SaveCell(byte[] pixels, int channels, int x0, int y0, string path)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(CellWidth, CellHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var cell = bitmap.GetPixelSpan();
        for (int y = 0; y < CellHeight; y++)
        {
            for (int x = 0; x < CellWidth; x++)
            {
                int from = ((y0 + y) * Width + x0 + x) * channels, to = (y * CellWidth + x) * 4;
                cell[to] = pixels[from];
                cell[to + 1] = pixels[from + 1];
                cell[to + 2] = pixels[from + 2];
                cell[to + 3] = 255;
            }
        }
        using var file = File.Create(path);
        bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
    }
}
