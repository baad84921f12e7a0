/*
 * Builds the file browser's object tree in code and puts it into the game. Open cancels a browser
 * that is already up, has Build make the canvas, then adds it as a root. Build creates the
 * FileBrowser component first, since the buttons, tiles and path field all call back into it, and
 * hands it their references at the end. From then on the component drives the screen: it fills the
 * chips when a folder opens and reuses a fixed set of tiles as the list scrolls.
 */
using Wishreel.App.Scenes.Kit;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Pickers;

/// <summary>
/// The file browser's screen, over everything else: the title and close above, the path field
/// with the way up and the recent folders, the folder's tiles, and a status line with Cancel.
/// </summary>
public static class FileBrowserScreen
{
    private const int RecentShown = 4;

    /// <summary>Opens a browser for <paramref name="request"/>; one already open is closed first, cancelled.</summary>
    public static FileBrowser Open(Game game, FileBrowserRequest request)
    {
        // Runs before the new canvas is added, because the open browser is looked up by canvas
        // name. Cancelling destroys its canvas and calls its Cancelled, so a pick still waiting on
        // it ends with null.
        FileBrowser.Current(game)?.OnClickCancel();
        var canvas = Build(request);
        game.AddRoot(canvas);
        return canvas.GetComponent<FileBrowser>()!;
    }

    /// <summary>
    /// Returns a tree that is not yet in the game; the caller adds it.
    /// </summary>
    public static SceneObject Build(FileBrowserRequest request)
    {
        bool grid = request.Kind.Thumbnails;
        // FileBrowser lays out its tiles from these sizes. Both forms are equally wide: 3 * 312 +
        // 2 * 24 = 984 for the grid, one cell of 984 for the list.
        var browser = new FileBrowser
        {
            Request = request,
            columns = grid ? 3 : 1,
            cell = grid ? new(312, 372) : new(984, 132),
            spacing = grid ? 24 : 16,
        };
        var panel = Node("Panel");
        panel.Add(Backdrop());

        var header = Box("Header", Palette.Surface, 0, shadow: 24).Band(top: true, 0, 430);
        var title = Label("txtTitle", request.Title, TypeScale.ScreenTitle, Palette.Ink, TypeScale.TitleFace, TextAnchor.MiddleLeft).Band(top: true, 48, 96, 48);
        header.Add(title);
        header.Add(IconButton("btnClose", IconKind.Close, browser.OnClickCancel, 104).Place(Pin.TopRight, -40, -44, 104, 104));

        header.Add(IconButton("btnUp", IconKind.Back, browser.OnClickUp, 104).Place(Pin.TopLeft, 40, -176, 104, 104));
        var field = Node("PathField").With(new Image { Color = Palette.SurfaceTinted, CornerRadius = 52, OutlineWidth = 3, OutlineColor = Color.Hex("#DCD6EE"), RaycastTarget = true });
        field.Place(Pin.TopLeft, 168, -176, 872, 104);
        var fieldText = Label("Text", "", TypeScale.Caption, Palette.Ink, TypeScale.BodyFace, TextAnchor.MiddleLeft).Fill(40, 0, 40, 0);
        var placeholder = Label("Placeholder", "Type a path, then Enter", TypeScale.Caption, Palette.InkSecondary.WithAlpha(0.7f), TypeScale.BodyFace, TextAnchor.MiddleLeft).Fill(40, 0, 40, 0);
        field.Add(fieldText);
        field.Add(placeholder);
        var input = new InputField { TextComponent = fieldText.GetComponent<Text>(), Placeholder = placeholder.GetComponent<Text>() };
        // PathFieldKeys goes on ahead of the input so that it meets Enter and Escape first; it
        // passes the other keys on to the field.
        field.With(new PathFieldKeys { browser = browser, field = input }, input);
        header.Add(field);

        var caption = Label("RecentCaption", "RECENT", TypeScale.Caption, Palette.Secondary, TypeScale.BodyBoldFace, TextAnchor.MiddleLeft).Place(Pin.TopLeft, 48, -316, 160, 64);
        header.Add(caption);
        browser.recentCaption = caption;
        var recent = new Button[RecentShown];
        for (int k = 0; k < RecentShown; k++)
        {
            // Each chip needs its own copy, since a captured k would be 4 for all of them by the
            // time one is clicked.
            int index = k;
            var chip = RecentChip(k, () => browser.OpenRecent(index)).Place(Pin.TopLeft, 200 + k * 212, -312, 196, 72);
            header.Add(chip);
            recent[k] = chip.GetComponent<Button>()!;
        }
        panel.Add(header);

        // The margins clear the header by 462 - 430 = 32 and the footer by 200 - 176 = 24. The
        // clear image is a raycast target so that the wheel and drags also work between tiles, and
        // the mask cuts off rows that are partly scrolled out.
        var view = Node("Files").Fill(48, 200, 48, 462).With(new Image { Color = Color.Clear, RaycastTarget = true }, new RectMask(), new FileGridScroller { browser = browser });
        // The pool must fill the view even when its top row is almost scrolled out. That leaves
        // four grid rows of 396, or 1584 units, and ten list rows of 148, or 1480; a taller view
        // needs more rows here, or its bottom stays blank.
        int rows = grid ? 5 : 11;
        var tiles = new FileTile[rows * browser.columns];
        for (int t = 0; t < tiles.Length; t++)
        {
            var tile = grid ? PictureTile(t, browser) : ListTile(t, browser);
            view.Add(tile.Owner);
            tiles[t] = tile;
        }
        panel.Add(view);

        var footer = Box("Footer", Palette.Surface.WithAlpha(0.96f), 0, shadow: 24).Band(top: false, 0, 176);
        var status = Label("txtStatus", "", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyBoldFace, TextAnchor.MiddleLeft).Place(Pin.Left, 48, 0, 640, 96);
        footer.Add(status);
        footer.Add(Button("btnCancel", "Cancel", browser.OnClickCancel, ButtonKind.Outlined, IconKind.Close, 112).Place(Pin.Right, -48, 0, 300, 112));
        panel.Add(footer);

        // These must be set before the canvas starts, because OnStarted writes the title, opens
        // the start folder and focuses the path field. FileBrowser skips a null reference
        // silently, so a forgotten one shows up as a blank or dead part of the screen.
        browser.pathField = input;
        browser.txtTitle = title.GetComponent<Text>();
        browser.txtStatus = status.GetComponent<Text>();
        browser.viewport = view.Rect;
        browser.tiles = tiles;
        browser.recentButtons = recent;
        // The browser sits on the canvas object itself: Current looks for it there, and destroying
        // its owner when it answers removes the whole screen.
        return ScreenCanvas(FileBrowser.CanvasName, 300, panel, open: true).With(browser);
    }

    /// <summary>
    /// ShowRecent finds the text by the child name "Label", and activates the chip once there is a
    /// recent folder for it.
    /// </summary>
    private static SceneObject RecentChip(int index, Action open)
    {
        var image = new Image { Color = Palette.Lilac, CornerRadius = 36 };
        var button = new Button { TargetGraphic = image };
        button.OnClick.Add(open);
        var chip = Node($"btnRecent{index}").With(image, button);
        chip.Add(Label("Label", "", TypeScale.Caption, Palette.Secondary, TypeScale.BodyBoldFace).Fill(20, 0, 20, 0));
        return chip.Inactive();
    }

    /// <summary>
    /// The thumbnail has the same place and size as the well, with the glyph centred in it: 100 +
    /// 88 / 2 = 12 + 264 / 2 = 144 from the top. FileTile.Show turns on either the thumbnail or the
    /// glyph, so a picture still loading leaves the glyph in view.
    /// </summary>
    private static FileTile PictureTile(int index, FileBrowser browser)
    {
        var obj = TileBase(index, browser, out var tile, radius: 32);
        var thumb = Node("Thumb").Place(Pin.Top, 0, -12, 288, 264).With(new RawImage { CornerRadius = 24, RaycastTarget = false }).Inactive();
        var glyph = Glyph("Glyph", IconKind.Photo, Palette.Secondary, 88, 7).Place(Pin.Top, 0, -100, 88, 88);
        var well = Box("Well", Color.Hex("#F1EDFB"), 24).Place(Pin.Top, 0, -12, 288, 264);
        obj.Add(well);
        obj.Add(glyph);
        obj.Add(thumb);
        var name = Label("Name", "", TypeScale.Caption, Palette.Ink, TypeScale.BodyBoldFace).Place(Pin.Bottom, 0, 46, 288, 44);
        var detail = Label("Detail", "", 24, Palette.InkSecondary, TypeScale.BodyFace).Place(Pin.Bottom, 0, 12, 288, 32);
        obj.Add(name);
        obj.Add(detail);
        tile.thumb = thumb.GetComponent<RawImage>();
        tile.glyph = glyph.GetComponent<Icon>();
        tile.txtName = name.GetComponent<Text>();
        tile.txtDetail = detail.GetComponent<Text>();
        return tile;
    }

    /// <summary>
    /// Leaves tile.thumb null, which Show allows for, so the glyph is always the one shown. The
    /// name stops 220 from the right to clear the detail, which takes 32 + 180 = 212.
    /// </summary>
    private static FileTile ListTile(int index, FileBrowser browser)
    {
        var obj = TileBase(index, browser, out var tile, radius: 32);
        var badge = Box("Badge", Palette.Lilac, 44).Place(Pin.Left, 24, 0, 88, 88);
        var glyph = Glyph("Glyph", IconKind.Music, Palette.Secondary, 48, 6);
        badge.Add(glyph);
        obj.Add(badge);
        var name = Label("Name", "", TypeScale.Body, Palette.Ink, TypeScale.BodyBoldFace, TextAnchor.MiddleLeft).Fill(136, 0, 220, 0);
        var detail = Label("Detail", "", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyFace, TextAnchor.MiddleRight).Place(Pin.Right, -32, 0, 180, 64);
        obj.Add(name);
        obj.Add(detail);
        tile.glyph = glyph.GetComponent<Icon>();
        tile.txtName = name.GetComponent<Text>();
        tile.txtDetail = detail.GetComponent<Text>();
        return tile;
    }

    private static SceneObject TileBase(int index, FileBrowser browser, out FileTile tile, float radius)
    {
        var image = new Image { Color = Palette.Surface, CornerRadius = radius, ShadowBlur = 16, ShadowColor = Palette.Ink.WithAlpha(0.10f), ShadowOffsetY = -4 };
        var button = new Button { TargetGraphic = image };
        tile = new FileTile { browser = browser };
        // Bound to the tile and not to an index, because scrolling gives a tile new entries; a
        // click chooses the one it showed last.
        button.OnClick.Add(tile.OnClickTile);
        var obj = Node($"Tile{index}").With(image, button, tile);
        // LayoutTiles measures x from the view's centre, so tiles are pinned top centre; the
        // grid's columns then land at -336, 0 and 336. It also activates each tile that has an
        // entry.
        obj.Place(Pin.Top, 0, 0, browser.cell.X, browser.cell.Y);
        return obj.Inactive();
    }
}
