/*
 * Reads pages.json, draws a picture for each page, and packs the pictures and one panel of page
 * nodes into a bundle. Build draws the pictures in parallel through TutorialPictures, then goes
 * through the pages in order, adding each texture and hanging the page made by Page on the panel.
 * The panel is written after the last page has been added, because the written scene object has to
 * contain them all.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Wishreel.App.Scenes.Kit;
using Wishreel.Platform.Content;
using Wishreel.Platform.Content.Images;
using Wishreel.Platform.Content.Scenes;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.Content.Pictures;

/// <summary>
/// The help bundle: the panel "PanelHowtouse" whose seven children are the tutorial pages in
/// order (page 1 shown, the rest hidden until the tutorial steps to them), with their pictures.
/// </summary>
public static class TutorialBuilder
{
    public const string PanelName = "PanelHowtouse";

    /// <summary>
    /// Tap holds x and y as fractions of the screenshot's width and height, from its top left
    /// corner. It has an effect only when the page's screenshot exists.
    /// </summary>
    public sealed record PageSource(
        [property: JsonPropertyName("picture")] string Picture,
        [property: JsonPropertyName("title")] string Title,
        [property: JsonPropertyName("body")] string Body,
        [property: JsonPropertyName("tap")] float[]? Tap = null);

    /// <summary>Screenshots of the app, one per page picture, retaken by `./wishreel tutorial-screens`.</summary>
    public const string ScreensFolder = "screens";

    public static BundleWriter Build(string folder, string bundleName)
    {
        var pages = JsonSerializer.Deserialize<List<PageSource>>(File.ReadAllBytes(Path.Combine(folder, "pages.json")))
            ?? throw new InvalidDataException($"{folder}/pages.json is empty");
        // Page lays out its row of dots for seven pages, so another count is refused here.
        if (pages.Count != 7)
            throw new InvalidDataException($"{folder}/pages.json has {pages.Count} pages; the tutorial has seven.");
        var bundle = new BundleWriter(bundleName);
        var decoder = new PngDecoder();
        var panel = Node(PanelName).Fill();
        // The pictures are the work; they are drawn side by side and added in page order.
        var pngs = new byte[pages.Count][];
        // Each round writes only its own slot, so no lock is needed, and the bundle is left alone
        // until the loop ends. A failed drawing surfaces as an AggregateException.
        Parallel.For(0, pages.Count, i => pngs[i] = TutorialPictures.Draw(pages[i].Picture, Path.Combine(folder, ScreensFolder, pages[i].Picture + ".png"), pages[i].Tap));
        for (int i = 0; i < pages.Count; i++)
        {
            var pictureName = "page" + (i + 1);
            var png = pngs[i];
            bundle.Add(pictureName, AssetTypes.Texture, png);
            var page = Page(i, pages.Count, pages[i], new Sprite(decoder.Decode(png, pictureName)) { Name = pictureName });
            if (i > 0)
                page.SetActive(false);
            panel.Add(page);
        }
        bundle.Add(PanelName, AssetTypes.SceneObject, SceneDocument.Write(panel));
        return bundle;
    }

    private static SceneObject Page(int index, int count, PageSource source, Sprite picture)
    {
        var page = Node("Page" + (index + 1)).Fill();
        page.Add(Backdrop());
        // The blocks are placed by hand from the top: picture 150 to 1050, step 1090 to 1162,
        // title 1190 to 1286, body 1310 to 1510. Making one taller means moving those below it.
        // The 900 matches TutorialPictures.Size.
        page.Add(Node("Picture").Place(Pin.Top, 0, -150, 900, 900).With(new Image { Sprite = picture, PreserveAspect = true, RaycastTarget = false }));
        var step = Box("Step", Palette.Secondary.WithAlpha(0.12f), 36).Place(Pin.Top, 0, -1090, 300, 72);
        step.Add(Label("Text", $"Step {index + 1} of {count}", TypeScale.Caption, Palette.Secondary, TypeScale.BodyBoldFace).Fill());
        page.Add(step);
        page.Add(Label("Title", source.Title, TypeScale.ScreenTitle, Palette.Ink, TypeScale.TitleFace).Place(Pin.Top, 0, -1190, 960, 96));
        page.Add(Label("Body", source.Body, TypeScale.Body, Palette.InkSecondary).Place(Pin.Top, 0, -1310, 900, 200));
        // One slot of 44 per dot gives 308; the 7 has to follow the page count.
        var dots = Node("Dots").Place(Pin.Bottom, 0, 330, 7 * 44, 24);
        for (int d = 0; d < count; d++)
        {
            bool current = d == index;
            // The current dot is 32 wide and the others 24. The shift of 4 is half the difference,
            // so a dot keeps its centre, d * 44 + 16, in both states.
            dots.Add(Box("Dot" + (d + 1), current ? Palette.Primary : Palette.DisabledInk, 12).Place(Pin.Left, d * 44 + (current ? 0 : 4), 0, current ? 32 : 24, 24));
        }
        page.Add(dots);
        return page;
    }
}
