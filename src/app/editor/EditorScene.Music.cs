/*
 * Builds the music controls of the editor screen in code and connects them to the editor component
 * and to a view component on the music panel. BuildMusicParts creates the view first, then the
 * card, the trimmer, the player, the dialogs and a helper root, and finally stores the finished
 * controls in fields of the editor and the view. Clicks and slider moves go to editor methods,
 * while the best-part button and the waveform's pointer area go to the view. Trimmer fills its own
 * share of those fields before it returns, and SpanRect and SliderRow are its layout helpers, the
 * latter also used for the play slider. Parts that depend on a song or an event start inactive.
 */
using System.Numerics;
using Wishreel.App.Scenes.Kit;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Editor;

public static partial class EditorScene
{
    private const float MusicCardHeight = 1010;
    private const float CompactCardHeight = 620;

    /// <summary>
    /// The music part: a card at the bottom of the music panel (the song's name and length, the
    /// theme-music switch, the waveform with the window and its sliders, play and the times, and
    /// Back / Change song / Done), the choice dialog, the error dialog and the music connector.
    /// </summary>
    static partial void BuildMusicParts(SceneObject canvas, SceneObject musicPanel, SelectImageFromGellary editor, List<SceneObject> roots)
    {
        // The first images below use these same marks, so the sprites the editor holds and the
        // ones first shown agree.
        editor.TrimmedClipPlaying = MusicMarks.Play;
        editor.TrimmedClipPause = MusicMarks.Pause;
        editor.selsprite = MusicMarks.SwitchOn;
        editor.backsprite = MusicMarks.SwitchOff;

        // The view has to exist before Trimmer runs, which binds a button to it and fills its
        // waveform fields; the card's fields follow at the end of this method.
        var view = new MusicPanelView { editor = editor };
        musicPanel.With(view);
        // The card is 56 taller than its visible height and starts 56 below the panel's bottom
        // edge, so 1010 shows of 1066.
        var card = Card("MusicCard", 56).Band(top: false, -56, MusicCardHeight + 56);
        musicPanel.Add(card);

        var badge = Box("Badge", Palette.Secondary, 48, Color.Hex("#B59CFF")).Place(Pin.TopLeft, 48, -48, 96, 96);
        badge.Add(Glyph("Icon", IconKind.Music, Palette.Surface, 48, 6));
        card.Add(badge);
        var name = Label("txtaudionm", SelectImageFromGellary.DefaultMusicName, TypeScale.CardTitle, Palette.Ink, TypeScale.TitleFace, TextAnchor.MiddleLeft).Place(Pin.TopLeft, 172, -40, 560, 64);
        card.Add(name);
        var length = Label("txtLength", "", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyFace, TextAnchor.MiddleLeft).Place(Pin.TopLeft, 172, -100, 560, 48);
        card.Add(length);
        card.Add(Label("ToggleCaption", "Theme music", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyBoldFace, TextAnchor.MiddleRight).Place(Pin.TopRight, -200, -60, 260, 56));
        var toggleImage = new Image { Sprite = MusicMarks.SwitchOn, RaycastTarget = true };
        var toggle = new Toggle { TargetGraphic = toggleImage };
        // Switched on silently to match the SwitchOn sprite, so that building the screen does not
        // count as the user's choice of theme music.
        toggle.SetIsOnWithoutNotify(true);
        // The new value is dropped here; the editor method gets no argument and has the toggle
        // only through btnToggle, set below.
        toggle.OnValueChanged.Add(_ => editor.OnChangeDefaltMusicToggleButton());
        card.Add(Node("btnToggle").Place(Pin.TopRight, -48, -48, 136, 80).With(toggleImage, toggle));

        // Hidden until there is a song to trim. It reaches from 168 to 588 below the card's top,
        // which would leave only 88 of the compact card's 676, too little for the player and the
        // buttons.
        var trimmer = Trimmer(editor, view).Place(Pin.Top, 0, -168, 984, 420).Inactive();
        card.Add(trimmer);

        // The player and the buttons sit on the card's bottom, so the card can close up over them while there is no song to trim.
        var player = Node("AudioPlayer").Place(Pin.Bottom, 0, 300, 984, 180);
        var play = Node("ButtonFinalAudioPlay").Place(Pin.Left, 0, 0, 160, 160);
        var playImage = new Image { Sprite = MusicMarks.Play, RaycastTarget = true };
        var playButton = new Button { TargetGraphic = playImage, PressedTint = new Color(0.88f, 0.86f, 0.88f) };
        playButton.OnClick.Add(editor.onClickPlayPauseTrimmedClipButton);
        play.With(playImage, playButton);
        player.Add(play);
        // Starts 36 past the 160 wide play button and ends at 196 + 788 = 984, the player's full
        // width.
        var slider = SliderRow("PlaySlider", Palette.Primary, 40).Place(Pin.Left, 196, 22, 788, 64);
        var playSlider = slider.GetComponent<Slider>()!;
        // The slider itself is passed along, so this handler does not depend on the editor's
        // PLAYaudioSlider field.
        playSlider.OnValueChanged.Add(_ => editor.onChangePLAY(playSlider));
        player.Add(slider);
        var now = Label("timetxS", "0:00", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyBoldFace, TextAnchor.MiddleLeft).Place(Pin.Left, 196, -44, 200, 48);
        var total = Label("timetxE", "0:00", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyBoldFace, TextAnchor.MiddleRight).Place(Pin.Right, 0, -44, 200, 48);
        player.Add(now);
        player.Add(total);
        card.Add(player);

        // Lies over the trimmer's area, 210 to 306 below the card's top, and is added after it.
        var loading = Box("imgMsgAudio", Palette.Ink.WithAlpha(0.86f), 44).Place(Pin.Top, 0, -210, 620, 96).Inactive();
        loading.Add(Glyph("Icon", IconKind.Music, Palette.Accent, 44, 6).Place(Pin.Left, 40, 0, 44, 44));
        loading.Add(Label("Label", "Loading music…", TypeScale.Body, Palette.Surface, TypeScale.BodyBoldFace, TextAnchor.MiddleLeft).Fill(108, 0, 24, 0));
        card.Add(loading);

        // Three buttons 300 wide, centred 330 apart, leave gaps of 30 and span 960 in all; a wider
        // button needs a new spacing.
        card.Add(Button("btnBackMusic", "Back", editor.OnclickBackMusic, ButtonKind.Outlined, IconKind.Back).Place(Pin.Bottom, -330, 112, 300, 132));
        card.Add(Button("btnChangeMusic", "Change", editor.OnClickChngeMusic, ButtonKind.Tinted, IconKind.Folder).Place(Pin.Bottom, 0, 112, 300, 132));
        card.Add(Button("btnDoneMusic", "Done", editor.OnClickDoneMusic, ButtonKind.Primary, IconKind.Check).Place(Pin.Bottom, 330, 112, 300, 132));

        var dialog = Dialog("MusicSelDialog", "Music for your video", "Keep the theme's music, or pick a song of yours.", 780, IconKind.Music,
            Button("btnDefaultMusic", "Theme music", editor.OnClickDefaultmusic, ButtonKind.Tinted, IconKind.Music),
            Button("btnSelectMusic", "Pick a song", editor.OnClickSelectMusic, ButtonKind.Primary, IconKind.Folder)).Fill().Inactive();
        // Card, Scrim and Body are looked up by the names Dialog gives its children; renaming one
        // there makes these lookups fail while the screen is being built.
        dialog.FindChild("Card")!.Add(IconButton("btnMusicClose", IconKind.Close, editor.OnClickmusicClose, 96).Place(Pin.TopRight, -28, -28, 96, 96));
        dialog.FindChild("Scrim")!.GetComponent<Image>()!.Color = Palette.Scrim.WithAlpha(0.4f);
        canvas.Add(dialog);

        // The body text starts empty because the reason differs per failure; the editor writes it
        // through txtAudioselfailError.
        var fail = Dialog("MusicSelectionFailPanel", "This song can't be used", "", 640, IconKind.Music,
            Button("btnOkAudioError", "OK", editor.OnClickOkErrorOfAudioSelection, ButtonKind.Primary)).Fill().Inactive();
        var failText = fail.FindChild("Card")!.FindChild("Body")!;
        canvas.Add(fail);

        // A root of its own rather than a child of the canvas, so hiding the canvas does not
        // switch it off. It reaches the caller only through the roots list.
        var helper = new SceneObject(ToastHelper.ObjectName).With(new ToastHelper { musicObj = canvas });
        roots.Add(helper);

        // The handlers above are already bound to the editor, so these fields must be filled
        // before the user can touch a control.
        editor.AudioTrimmer = trimmer;
        editor.AudioPlayer = player;
        editor.ButtonFinalAudioPlay = play;
        editor.imgPlayer = playImage;
        editor.PLAYaudioSlider = playSlider;
        editor.timetxS = now.GetComponent<Text>();
        editor.timetxE = total.GetComponent<Text>();
        editor.txtaudionm = name.GetComponent<Text>();
        editor.btnToggle = toggle;
        editor.musicSelDialog = dialog;
        editor.musicselectionfailPanel = fail;
        editor.txtAudioselfailError = failText.GetComponent<Text>();
        editor.imgMsgAudio = loading;
        // The two musicObj fields differ: the editor's holds the helper, the helper's holds the
        // canvas.
        editor.musicObj = helper;
        view.txtLength = length.GetComponent<Text>();
        view.card = card.Rect;
        // Both heights include the 56 hidden below the edge, giving 1066 and 676; the full one
        // must equal the height the card was built with.
        view.fullHeight = MusicCardHeight + 56;
        view.compactHeight = CompactCardHeight + 56;
    }

    /// <summary>The trimmer group: the waveform with the window over it, the best-part mark and button, and the start and end sliders.</summary>
    private static SceneObject Trimmer(SelectImageFromGellary editor, MusicPanelView view)
    {
        var trimmer = Node("AudioTrimmer");
        var wave = Node("Waveform").Band(top: true, 24, MusicPanelView.WaveHeight)
            .With(new Image { Color = Palette.SurfaceTinted, CornerRadius = 24, RaycastTarget = true });
        // Everything laid over the waveform ignores the pointer, so a press anywhere on it reaches
        // the waveform's own image and its WaveformArea.
        var picture = Node("Picture").Fill().With(new RawImage { RaycastTarget = false });
        wave.Add(picture);
        // Covers the whole waveform until the view narrows it to the chosen part.
        var window = Node("Window").Fill().With(new Image { Color = Palette.Secondary.WithAlpha(0.16f), CornerRadius = 16, OutlineWidth = 5, OutlineColor = Palette.Secondary, RaycastTarget = false });
        wave.Add(window);
        var playhead = Node("Playhead").With(new Image { Color = Palette.Primary, CornerRadius = 3, RaycastTarget = false }).Inactive();
        SpanRect(playhead.Rect!, top: false);
        // Set after SpanRect, which resets the size to zero. The bar is 6 wide, and the -16 makes
        // it 16 shorter than the waveform, 8 at each end.
        playhead.Rect!.SizeDelta = new Vector2(6, -16);
        wave.Add(playhead);
        var best = Node("BestMark").With(new Image { Color = Palette.Accent, CornerRadius = 6, RaycastTarget = false }).Inactive();
        SpanRect(best.Rect!, top: true);
        wave.Add(best);
        wave.With(new WaveformArea { view = view });
        trimmer.Add(wave);

        var bestButton = Button("btnBestPart", "Best part", view.OnClickBestPart, ButtonKind.Tinted, IconKind.Star, 104).Place(Pin.TopRight, 0, -246, 330, 104);
        trimmer.Add(bestButton);
        var windowText = Label("txtWindow", "", TypeScale.Body, Palette.Secondary, TypeScale.BodyBoldFace, TextAnchor.MiddleLeft).Place(Pin.TopLeft, 0, -250, 560, 96);
        trimmer.Add(windowText);

        var start = SliderRow("StartSlider", Palette.Secondary, 32).Place(Pin.TopLeft, 0, -360, 480, 56);
        var end = SliderRow("EndSlider", Palette.Secondary, 32).Place(Pin.TopRight, 0, -360, 480, 56);
        trimmer.Add(start);
        trimmer.Add(end);
        trimmer.Add(Label("StartCaption", "Start", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyFace, TextAnchor.MiddleLeft).Place(Pin.TopLeft, 0, -404, 200, 40));
        trimmer.Add(Label("EndCaption", "End", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyFace, TextAnchor.MiddleRight).Place(Pin.TopRight, 0, -404, 200, 40));
        // Neither handler passes its value on; the editor has these sliders through the two fields
        // set just below.
        start.GetComponent<Slider>()!.OnValueChanged.Add(_ => editor.onChangeStartaudioSlider());
        end.GetComponent<Slider>()!.OnValueChanged.Add(_ => editor.onChangeEndaudioSlider());
        editor.StartaudioSlider = start.GetComponent<Slider>();
        editor.EndaudioSlider = end.GetComponent<Slider>();

        view.waveform = picture.GetComponent<RawImage>();
        view.window = window.Rect;
        view.playhead = playhead.Rect;
        view.bestMark = best.Rect;
        view.btnBestPart = bestButton.GetComponent<Button>();
        view.txtWindow = windowText.GetComponent<Text>();
        return trimmer;
    }

    /// <summary>A band the view stretches across part of the waveform: full height, or a strip along the top.</summary>
    private static void SpanRect(RectTransform r, bool top)
    {
        // Both anchors sit at the left edge, so the width starts at zero and nothing shows until
        // the view sizes the band. For a strip both vertical anchors are at the top, so the 14 is
        // its real height and the pivot makes it hang down; otherwise the anchors span the full
        // height and need no extra.
        r.AnchorMin = new Vector2(0, top ? 1 : 0);
        r.AnchorMax = new Vector2(0, 1);
        r.Pivot = new Vector2(0.5f, top ? 1 : 0.5f);
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = top ? new Vector2(0, 14) : Vector2.Zero;
    }

    /// <summary>A slim slider with a rounded track, a coloured fill and a round handle; the whole row takes the pointer.</summary>
    private static SceneObject SliderRow(string name, Color color, float handle)
    {
        // The clear image is there only to catch the pointer across the full row, since the track,
        // fill and handle let it through.
        var row = Node(name).With(new Image { Color = Color.Clear, RaycastTarget = true });
        var track = Node("Track").With(new Image { Color = Palette.DisabledSurface, CornerRadius = 8, RaycastTarget = false });
        // Takes 20 off above and below: a 56 high row gets a 16 high track, a 64 high one 24.
        track.Rect!.Stretch(0, 20, 0, 20);
        row.Add(track);
        var fill = Node("Fill").With(new Image { Color = color, CornerRadius = 8, RaycastTarget = false });
        track.Add(fill);
        // The radius is half the width, so a 32 wide handle has corners of 16. Its height of 0 is
        // only the extra beyond its anchors.
        var knob = Node("Handle").With(new Image { Color = Palette.Surface, CornerRadius = handle / 2, OutlineWidth = 5, OutlineColor = color, ShadowBlur = 12, ShadowOffsetY = -3, RaycastTarget = false });
        knob.Rect!.SizeDelta = new Vector2(handle, 0);
        row.Add(knob);
        // Values are fractions from 0 to 1, so whoever reads or sets them has to convert to and
        // from seconds.
        var slider = new Slider { FillRect = fill.Rect, HandleRect = knob.Rect, TargetGraphic = knob.GetComponent<Image>(), MinValue = 0, MaxValue = 1 };
        row.AddComponent(slider);
        // Cleared once the slider is attached, so the fill's edges lie exactly on its anchors;
        // leftover offsets would make it stick out past the value.
        slider.FillRect!.OffsetMin = Vector2.Zero;
        slider.FillRect.OffsetMax = Vector2.Zero;
        return row;
    }
}
