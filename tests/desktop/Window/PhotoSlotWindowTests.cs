using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Window;

/// <summary>The real app: a photo picked by typing its path into the browser shows inside its slot's frame, and moves and zooms there.</summary>
[Collection("window")]
public sealed class PhotoSlotWindowTests
{
    // Where the first Birthday theme's round photo frame sits in a 540 x 960 window, and its radius.
    private static readonly int CentreX = (int)EditorWindow.FromDesign(540, 960, 540, 760).X, CentreY = (int)EditorWindow.FromDesign(540, 960, 540, 760).Y;
    private static readonly int Radius = (int)(280 * EditorWindow.Template(540, 960).Scale);

    [Fact]
    public void A_photo_typed_into_the_browser_fills_its_frame_then_zooms_and_moves_inside_it()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        var pictures = Directory.CreateDirectory(temp.File("Pictures")).FullName;
        var photo = Path.Combine(pictures, "halves.jpg");
        WriteHalves(photo);
        Directory.CreateDirectory(temp.File("config"));
        File.WriteAllText(temp.File("config/user-dirs.dirs"), $"XDG_PICTURES_DIR=\"{pictures}\"\n");
        string Shot(string name) => temp.File(name + ".png");

        var script = TextSlotWindowTests.OpenTheme("btnbdayClick", 0).ToList();
        script.AddRange([
            "press OnOpenGallaryButtonClick",
            "wait-until CanvFileBrowser 10",
            "wait 1",
            $"shot {Shot("browser")}",
            $"type \"{photo}\"",
            "key Enter",
            "wait-until //imgAnimPanel 10",
            "press OnclickcloseAnimPanel",
            // The "Wait..." toast has gone by then.
            "wait 2.5",
            $"shot {Shot("picked")}",
            "type \"++++++++\"",
            "key Right", "key Right", "key Right", "key Right", "key Right", "key Right", "key Right", "key Right",
            "wait 0.3",
            $"shot {Shot("moved")}",
            "type \"]]]]]]]]]\"",
            "wait 0.3",
            $"shot {Shot("turned")}",
            "press OnClickNEXT",
            "assert-active //btnSelectText",
            "quit",
        ]);
        File.WriteAllLines(temp.File("drive.txt"), script);
        var run = DesktopApp.Run(["--data-dir", temp.File("data"), "--drive", temp.File("drive.txt")], start =>
        {
            start.Environment["WISHREEL_CONTENT_SOURCES"] = RepoFolders.Content;
            start.Environment["XDG_CONFIG_HOME"] = temp.File("config");
        }, timeoutSeconds: 200);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");

        // The browser opened in the pictures folder with the photo's thumbnail.
        Assert.True(PngReader.Read(Shot("browser")).DistinctColors() > 200);
        var picked = PngReader.Read(Shot("picked"));
        Assert.True(IsRed(picked.At(CentreX - 60, CentreY)) && IsBlue(picked.At(CentreX + 60, CentreY)), "the photo's two halves meet in the frame's middle");
        // Outside the round frame the template shows, not the photo.
        var corner = picked.At(CentreX + Radius, CentreY - Radius);
        Assert.False(IsRed(corner) || IsBlue(corner), $"the photo shows outside its frame: {corner}");
        ReferencePictures.Match(Shot("picked"), "editor-photo-birthday");
        var moved = PngReader.Read(Shot("moved"));
        Assert.True(IsRed(moved.At(CentreX + 60, CentreY)), "moving the zoomed photo right brings its red half under the frame's middle");
        Assert.False(IsRed(moved.At(CentreX + Radius, CentreY - Radius)) || IsBlue(moved.At(CentreX + Radius, CentreY - Radius)));

        // Turned, the photo still fills its round frame and shows nowhere outside it.
        var turned = PngReader.Read(Shot("turned"));
        Assert.True(IsRed(turned.At(CentreX, CentreY)) || IsBlue(turned.At(CentreX, CentreY)));
        foreach (var (dx, dy) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            var outside = turned.At(CentreX + dx * Radius, CentreY + dy * Radius);
            Assert.False(IsRed(outside) || IsBlue(outside), $"the turned photo shows outside its frame: {outside}");
        }

        // The whole template shows: its lowest rows, where the ages sit, lie above the action card.
        var (_, bottom) = EditorWindow.FromDesign(540, 960, 540, 1900);
        Assert.NotEqual((255, 255, 255), Rgb(picked.At(270, (int)bottom)));
        Assert.Equal((255, 255, 255), Rgb(picked.At(270, 940)));
    }

    private static (int, int, int) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);

    private static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 180 && p.G < 80 && p.B < 80;

    private static bool IsBlue((byte R, byte G, byte B, byte A) p) => p.B > 180 && p.R < 80 && p.G < 100;

    /// <summary>A 4:3 photo, red on its left half and blue on its right.</summary>
    private static void WriteHalves(string path) => File.WriteAllBytes(path, Photos.PhotoFiles.Halves(1600, 1200, (230, 30, 30), (30, 50, 230), 92));
}
