/*
 * Builds the editor scene's recording, play and share screens as object trees in code and wires
 * their controls to the components that run them. Build makes one ReplayCam first and passes it to
 * the canvas builders, which bind button clicks to its methods and write the panels, slider and
 * texts it drives back into its fields. The play and share screen and the share sheet have
 * controllers of their own, wired the same way. Nothing is kept here between calls: the links live
 * in the components, and Recorder finds the recorder again by its object's name.
 */
using Wishreel.App.Preview;
using Wishreel.App.Scenes.Kit;
using Wishreel.App.Shell;
using Wishreel.App.Social;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Recording;

/// <summary>
/// The editor scene's recording side: the recorder's object, the recording screen over the
/// template, the play and share screen, and the share sheet.
/// </summary>
public static class RecordingScreens
{
    public const string ScriptsName = "Scripts";
    public const string RecordingCanvasName = "CanvRecording";

    /// <summary>The objects to add to the editor scene; <see cref="Recorder"/> finds the recorder among them.</summary>
    public static IEnumerable<SceneObject> Build()
    {
        // As an iterator, this runs nothing until it is enumerated, and a second enumeration would
        // build a second, separate set. The recorder comes first because the button handlers below
        // are bound to this instance.
        var replay = new ReplayCam();
        // RecordingButton only raises a flag when asked to start and calls the recorder from its
        // next frame update, so it needs this same instance as repCamera.
        var scripts = new SceneObject(ScriptsName).With(new RecordingButton { repCamera = replay }, replay);
        var shareObj = new SceneObject("ShareObj").With(new ShareSelection());
        scripts.Add(shareObj);
        replay.shareObj = shareObj;

        var recording = RecordingCanvas(replay);
        // Comes before the play and share canvas because it hands out the sheet which that
        // screen's social buttons are given.
        var shareApp = SocialButtons.ShareAppCanvas(out var sheet);
        var play = PlayShareCanvas(replay, sheet);
        replay.canvPlayPauseExit = play;
        yield return scripts;
        yield return recording;
        yield return play;
        // Built only when the enumeration gets this far. That is harmless, since it takes nothing
        // from the recorder, whose own links are complete before the first object is handed out.
        yield return ShareCanvas();
        yield return shareApp;
        yield return SocialButtons.LoginCanvas();
    }

    /// <summary>The recorder in a built editor scene.</summary>
    public static ReplayCam? Recorder(Game game) => game.Find(ScriptsName)?.GetComponent<ReplayCam>();

    /// <summary>The template full window with a slim progress bar and the time left; the failure dialog beside it.</summary>
    private static SceneObject RecordingCanvas(ReplayCam replay)
    {
        var panel = Node("Panel");
        panel.Add(Box("Shade", Palette.Ink.WithAlpha(0.35f), 0, Palette.Ink.WithAlpha(0f)).Band(top: true, 0, 260));
        // The radius is half the height (48 of 96), which makes the ends full half circles; the
        // dot, 12 of 24, becomes a circle by the same rule.
        var pill = Box("Pill", Palette.Ink.WithAlpha(0.72f), 48).Place(Pin.Top, 0, -56, 640, 96);
        pill.Add(Box("Dot", Palette.Primary, 12).Place(Pin.Left, 40, 0, 24, 24).With(new UIAddons.BlinkEffect { isBlinking = true }));
        pill.Add(Label("txtMaking", "Making your video", TypeScale.Body, Palette.Surface, TypeScale.BodyBoldFace, TextAnchor.MiddleLeft).Fill(left: 84, right: 200));
        var left = Label("txtTimeLeft", "", TypeScale.Body, Palette.Accent, TypeScale.BodyBoldFace, TextAnchor.MiddleRight).Fill(left: 400, right: 40);
        pill.Add(left);
        panel.Add(pill);

        // Sits 24 below the pill, which ends at 56 + 96 = 152.
        var bar = Node("RecSlider").Band(top: true, 176, 12, 96).With(new Image { Color = Palette.Surface.WithAlpha(0.35f), CornerRadius = 6, RaycastTarget = false });
        var fillArea = Node("Fill Area").Fill();
        var fill = Node("Fill").Fill().With(new Image { Color = Palette.Accent, GradientTo = Palette.Primary, CornerRadius = 6, RaycastTarget = false });
        fillArea.Add(fill);
        bar.Add(fillArea);
        // Shows progress as a fraction from 0 to 1. It is not interactable, so dragging cannot
        // change the value.
        var slider = bar.AddComponent(new Slider { FillRect = fill.Rect, MinValue = 0, MaxValue = 1, Interactable = false });
        panel.Add(bar);

        var ok = Button("btnFailOk", "Back to editing", replay.OnClickFailOk, ButtonKind.Primary, IconKind.Back);
        // The message is left empty here and is filled through txtFailMessage, taken from the
        // finished dialog below.
        var dialog = Dialog("FailDialog", "No video this time", "", 760, IconKind.Close, ok).Fill().Inactive();

        var keep = Button("btnKeepRecording", "Keep recording", replay.OnClickKeepRecording, ButtonKind.Primary, IconKind.Back);
        var stop = Button("btnStopAndClose", "Stop and close", replay.OnClickStopAndClose, ButtonKind.Outlined, IconKind.Close);
        // Must start inactive: ReplayCam reads this dialog's active state as "a close is waiting
        // for an answer", and shows it when the window is closed during a recording.
        var close = Dialog("CloseDialog", "Close Wishreel?", ReplayCam.CloseQuestion, 860, IconKind.Close, keep, stop).Fill().Inactive();

        replay.recordingScreen = panel;
        replay.closeDialog = close;
        replay.RecSlider = slider;
        replay.txtTimeLeft = left.GetComponent<Text>();
        replay.failDialog = dialog;
        // Reaches the message by position, the third child of the dialog's second child, so it
        // depends on the order in which Dialog adds its parts. A change there would make this pick
        // another object or fail.
        replay.txtFailMessage = dialog.GetChild(1).GetChild(2).GetComponent<Text>();
        var canvas = ScreenCanvas(RecordingCanvasName, 60, panel);
        // The dialogs hang on the canvas and not on the panel, so hiding recordingScreen does not
        // hide them.
        canvas.Add(dialog);
        canvas.Add(close);
        return canvas;
    }

    /// <summary>The new video's first frame large, Play and Share beneath it, Home in the corner.</summary>
    private static SceneObject PlayShareCanvas(ReplayCam replay, App.Social.UIShareApp sheet)
    {
        // Created before its controls because the buttons bind to its methods; the controls are
        // assigned to its fields once they exist.
        var screen = new UIPlayShareExit { Replaycam = replay };
        var panel = Node("Panel").With(screen, new AudioSource { Clip = Chime(44100, 2) });
        panel.Add(Backdrop());
        panel.Add(Label("Caption", "ALL DONE", TypeScale.Caption, Palette.Secondary, TypeScale.BodyBoldFace).Band(top: true, 88, 40));
        panel.Add(Label("Title", "Your video is ready", TypeScale.ScreenTitle, Palette.Ink, TypeScale.TitleFace).Band(top: true, 132, 84));

        var stage = Node("Stage").Fill(150, 470, 150, 286);
        var poster = Node("imgPoster").With(new RawImage { CornerRadius = 36, RaycastTarget = false }, new FitTexture());
        stage.Add(poster);
        var finishing = Box("Finishing", Palette.Ink.WithAlpha(0.72f), 48).Place(Pin.Center, 0, 0, 560, 96);
        finishing.Add(Label("Label", UIPlayShareExit.FinishingText, TypeScale.Body, Palette.Surface, TypeScale.BodyBoldFace).Fill(24, 0, 24, 0));
        stage.Add(finishing);
        panel.Add(stage);

        var shape = Label("txtShape", "", TypeScale.Body, Palette.Secondary, TypeScale.BodyBoldFace).Band(top: false, 404, 44, 48);
        panel.Add(shape);
        var details = Label("txtDetails", "", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyFace).Band(top: false, 358, 44, 44);
        panel.Add(details);
        // The two buttons are 420 wide with centres at -222 and 222, which leaves a gap of 24
        // between them.
        var playButton = Button("btnPlay", "Play", screen.OnClickPlay, ButtonKind.Primary, IconKind.Play).Place(Pin.Bottom, -222, 236, 420, 132);
        var shareButton = Button("btnShare", "Share", screen.OnClickShare, ButtonKind.Outlined, IconKind.Share).Place(Pin.Bottom, 222, 236, 420, 132);
        panel.Add(playButton);
        panel.Add(shareButton);
        panel.Add(IconButton("btnHome", IconKind.Home, screen.OnClickMain, 120).Place(Pin.TopLeft, 48, -48, 120, 120));
        SocialButtons.AddToPlayShare(panel, sheet);

        screen.imgPoster = poster.GetComponent<RawImage>();
        screen.finishingObj = finishing;
        screen.btnPlay = playButton.GetComponent<Button>();
        screen.btnShare = shareButton.GetComponent<Button>();
        screen.txtDetails = details.GetComponent<Text>();
        screen.txtShape = shape.GetComponent<Text>();

        var canvas = ScreenCanvas(CanvasNames.PlayShareExit, 70, panel);
        // Added straight after the panel to keep its place as child 1; anything inserted between
        // them would shift that index.
        canvas.Add(Celebration().Inactive());
        return canvas;
    }

    /// <summary>Child 1 of the play and share screen: confetti around the title, shown with the screen.</summary>
    private static SceneObject Celebration()
    {
        var layer = Node("Confetti").Fill();
        // Pieces pinned to the left corner take a positive x and those pinned to the right a
        // negative one, so both sides run inwards; a negative y goes down.
        layer.Add(Confetti("c0", Palette.Accent, 250, -96, 36, 14, 30, Pin.TopLeft));
        layer.Add(Confetti("c1", Palette.Primary, 200, -210, 16, 16, 0, Pin.TopLeft));
        layer.Add(Confetti("c2", Palette.Secondary, -140, -100, 40, 14, -25, Pin.TopRight));
        layer.Add(Confetti("c3", Palette.Accent, -250, -210, 18, 18, 0, Pin.TopRight));
        layer.Add(Confetti("c4", Palette.Success, 300, -70, 30, 12, 60, Pin.TopLeft));
        layer.Add(Confetti("c5", Palette.Primary, -320, -60, 28, 12, -60, Pin.TopRight));
        return layer;
    }

    /// <summary>The share sheet: a bottom card with the video's name, size and length, its three actions, and the GIF and the poster.</summary>
    private static SceneObject ShareCanvas()
    {
        var share = new UIShare();
        var panel = Node("Panel");
        // Does the GIF and poster saving, and holds the share component as well. Both are attached
        // to the canvas at the end, not to the panel.
        var saver = new SaveAsFormat { share = share };
        var sheet = BottomSheet(panel, "Share your video", share.OnClickClose, 1200);
        var name = Label("txtName", "", TypeScale.Body, Palette.Ink, TypeScale.BodyBoldFace).Band(top: true, 176, 48, 64);
        var details = Label("txtDetails", "", TypeScale.Caption, Palette.InkSecondary).Band(top: true, 228, 40, 64);
        sheet.Add(name);
        sheet.Add(details);
        sheet.Add(Button("btnShowInFolder", "Show in folder", share.OnClickShowInFolder, ButtonKind.Tinted, IconKind.Folder, 140).Band(top: true, 312, 140, 72));
        sheet.Add(Button("btnOpenWithPlayer", "Open with default player", share.OnClickOpenWithPlayer, ButtonKind.Tinted, IconKind.Play, 140).Band(top: true, 480, 140, 72));
        sheet.Add(Button("btnCopyFile", "Copy file", share.OnClickCopyFile, ButtonKind.Tinted, IconKind.Copy, 140).Band(top: true, 648, 140, 72));
        // Keeps the column's step of 168 (312, 480, 648, 816). Place counts downwards as negative
        // where Band takes a positive offset, hence -816.
        sheet.Add(Button("btnSaveGif", "Save as GIF", saver.OnClickSaveGif, ButtonKind.Tinted, IconKind.Download, 140).Place(Pin.Top, -238, -816, 460, 140));
        sheet.Add(Button("btnSavePoster", "Save poster", saver.OnClickSavePoster, ButtonKind.Tinted, IconKind.Photo, 140).Place(Pin.Top, 238, -816, 460, 140));
        var making = Box("Making", Palette.Lilac, 6).Band(top: true, 968, 12, 96).Inactive();
        var fill = Box("Fill", Palette.Secondary, 6).Fill();
        making.Add(fill);
        sheet.Add(making);
        // The saver gets the track, with the fill as its child, so switching the track on or off
        // takes the fill along.
        saver.bar = making;
        var status = Label("txtStatus", "", TypeScale.Caption, Palette.Secondary, TypeScale.BodyBoldFace).Band(top: true, 996, 44, 64);
        sheet.Add(status);

        share.txtName = name.GetComponent<Text>();
        share.txtDetails = details.GetComponent<Text>();
        share.txtStatus = status.GetComponent<Text>();
        // Both components write to the same status line, so a message from one replaces the
        // other's.
        saver.txtStatus = share.txtStatus;
        return ScreenCanvas(UIShare.CanvasName, 80, panel).With(share, saver);
    }

    /// <summary>A short rising chime for the moment the video is ready.</summary>
    private static AudioClip Chime(int sampleRate, int channels)
    {
        float[] notes = [659.25f, 783.99f, 1046.5f];
        double noteLength = 0.14, tail = 0.5;
        // Three notes 0.14 s apart plus the 0.5 s tail give 0.92 s, about 40,572 frames at 44,100
        // Hz. The samples are interleaved, so two channels double the array's length.
        int frames = (int)((notes.Length * noteLength + tail) * sampleRate);
        var samples = new float[frames * channels];
        for (int n = 0; n < notes.Length; n++)
        {
            // At 44,100 Hz the notes start at frames 0, 6,174 and 12,348.
            int start = (int)(n * noteLength * sampleRate);
            // Each note rings to the end of the clip and not just for its own 0.14 s, so notes
            // overlap and must be added to the samples, not assigned.
            for (int f = start; f < frames; f++)
            {
                double t = (f - start) / (double)sampleRate;
                // A sine with a fast decay. The last factor ramps up over the first 2.5 ms, so a
                // note does not start with a click. At 0.18 each, three overlapping notes stay
                // below 0.54, within full scale, and the last has faded to about 1% after its 0.64
                // s, so the cut at the end is barely audible.
                float v = (float)(0.18 * Math.Sin(2 * Math.PI * notes[n] * t) * Math.Exp(-t * 7) * Math.Min(1, t * 400));
                for (int ch = 0; ch < channels; ch++)
                    samples[f * channels + ch] += v;
            }
        }
        return AudioClip.FromSamples("ready", sampleRate, channels, samples);
    }
}
