using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Window;

/// <summary>The real app: a name, an age and a date typed into two themes show in the templates where their texts sit.</summary>
[Collection("window")]
public sealed class TextSlotWindowTests
{
    private const int Width = 540, Height = 1400;

    /// <summary>A design height (1920) in window pixels, where the editor shows the template.</summary>
    private static int WindowY(float designY) => (int)EditorWindow.FromDesign(Width, Height, 0, designY).Y;

    private static void Run(TempFolder temp, string name, List<string> script)
    {
        File.WriteAllLines(temp.File(name + ".txt"), script);
        var run = DesktopApp.Run(["--data-dir", temp.File("data-" + name), "--size", $"{Width}x{Height}", "--drive", temp.File(name + ".txt")],
            start => start.Environment["WISHREEL_CONTENT_SOURCES"] = RepoFolders.Content, timeoutSeconds: 200);
        Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
    }

    internal static string[] OpenTheme(string category, int tile) =>
    [
        "wait-until CanvMainMenu/Panel 120",
        "press OnClickAccept 30",
        "press OnClickStartbutton 60",
        "wait-until CanvCategory/Panel 60",
        "wait-until CanvTouch/Panel/Card/panelOfAnim 60",
        "click CanvTouch/Panel/Touch",
        $"press {category} 30",
        "wait-until CanvTheme/Panel 10",
        $"click @LayOut/#{tile}",
        "wait-until @Timeline4Preview 60",
        "wait 1",
        "press OnclickSelect 20",
        "wait-until CanvasInput 20",
        "wait 1",
    ];

    private static string[] TypeInto(string text) =>
        ["press OnClickSelectText", "key Ctrl+A", $"type \"{text}\"", "key Enter", "wait 0.3"];

    [Fact]
    public void A_typed_name_age_and_date_change_the_template_where_their_texts_sit()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        string Shot(string name) => temp.File(name + ".png");
        // Birthday's first theme: photo, name, age.
        var script = OpenTheme("btnbdayClick", 0).ToList();
        script.AddRange(["press OnClickNEXT", "wait 0.3", $"shot {Shot("name-before")}"]);
        script.AddRange(TypeInto("Zoe"));
        script.Add($"shot {Shot("name-after")}");
        script.AddRange(["press OnClickNEXT", "wait 0.3", $"shot {Shot("age-before")}"]);
        script.AddRange(TypeInto("25"));
        // The age digits change when the slots are left.
        // Leaving the slots opens the music dialog over the template; closing it shows the template again.
        script.AddRange(["press OnclickDoneImg", "wait 0.5", "press OnClickmusicClose", "wait 0.3", $"shot {Shot("age-after")}"]);
        script.Add("quit");
        Run(temp, "birthday", script);

        // The first invitation: photo, title, names, date, venue.
        script = OpenTheme("btninvitationClick", 0).ToList();
        script.AddRange(["press OnClickNEXT", "press OnClickNEXT", "press OnClickNEXT", "wait 0.3", $"shot {Shot("date-before")}"]);
        script.AddRange(TypeInto("1234567"));
        script.Add($"shot {Shot("date-seven")}");
        script.AddRange(["press OnClickSelectText", "key End", "type \"8\"", "key Enter", "wait 0.3", $"shot {Shot("date-after")}"]);
        script.Add("quit");
        Run(temp, "invitation", script);

        // Texts sit at these design heights in bday0 and invitation0.
        AssertChangedOnlyAround(Shot("name-before"), Shot("name-after"), 1240);
        AssertChangedOnlyAround(Shot("age-before"), Shot("age-after"), 1575);
        Assert.Equal(0, Changed(Shot("date-before"), Shot("date-seven"), WindowY(1470), WindowY(1670)));
        AssertChangedOnlyAround(Shot("date-seven"), Shot("date-after"), 1570);
    }

    /// <summary>Pixels changed in a band around the text, and hardly any in the template elsewhere (the field card at the top aside).</summary>
    private static void AssertChangedOnlyAround(string before, string after, float designY)
    {
        int y0 = WindowY(designY - 110), y1 = WindowY(designY + 110);
        int near = Changed(before, after, y0, y1);
        int far = Changed(before, after, WindowY(560), y0) + Changed(before, after, y1, WindowY(1640));
        Assert.True(near > 400, $"{Path.GetFileName(after)}: only {near} pixels changed around the text");
        Assert.True(far < near / 10, $"{Path.GetFileName(after)}: {far} pixels changed away from the text ({near} near it)");
    }

    private static int Changed(string before, string after, int fromY, int toY)
    {
        var a = PngReader.Read(before);
        var b = PngReader.Read(after);
        int count = 0;
        for (int y = Math.Max(0, fromY); y < Math.Min(a.Height, toY); y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                    count++;
            }
        }
        return count;
    }
}
