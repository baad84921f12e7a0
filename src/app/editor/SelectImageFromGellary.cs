using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Bridge;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>
/// The editor's controller, on "CanvasInput" in the editor scene: the slots of the template
/// beside it, one at a time, then the music and the save. Photo, text, music and save each have
/// their own file of this class; this one holds the shared state, the start-up and the stepping.
/// </summary>
public sealed partial class SelectImageFromGellary : Component
{
    /// <summary>What the native plugin's file events are about.</summary>
    public enum selectedSource
    {
        Audio = 0,
        Images = 1,
    }

    public SceneObject? InputObj;
    public SceneObject?[] spriteImageObj = [];
    public SceneObject?[] image = [];
    public SceneObject? timeline4Preview;
    public Text? txtImageNum;
    public Text? txttotalFrame;
    public SceneObject?[] containerObj = [];
    public selectedSource aas = selectedSource.Audio;
    public SceneObject? imgSelectPanel;
    public SceneObject? musicSelDialog;
    public SceneObject? musicSelectPanel;
    public SceneObject? musicselectionfailPanel;
    public SceneObject? imgAnimPanel;
    public Button? btnDoneImg;
    public AudioClip? DefaultaudioClip;
    public AudioSource? audioSource;
    public float SecGap;
    public SceneObject? AudioPlayer;
    public SceneObject? AudioTrimmer;
    public Slider? StartaudioSlider;
    public Slider? EndaudioSlider;
    public Slider? PLAYaudioSlider;
    public Text? timetxS;
    public Text? timetxE;
    public SceneObject? ButtonFinalAudioPlay;
    public bool isDefaulMusic;
    public bool isdefaultPlay;
    public Sprite? TrimmedClipPlaying;
    public Sprite? TrimmedClipPause;
    public Image? imgPlayer;
    public Text? txtaudionm;
    public SceneObject? btnSelectImage;
    public SceneObject? btnSelectText;
    public int totMeshTxt;
    public Toggle? btnToggle;
    public Sprite? backsprite;
    public Sprite? selsprite;
    public Button? btnPrev;
    public Button? btnNext;

    /// <summary>The object with the camera-rig tag; its camera renders the template.</summary>
    public SceneObject? camRender;

    public SceneObject? scriptsObj;
    public SceneObject? timelineObj;
    public ContainerDetail? c;
    public Text? txtAudioselfailError;
    public SceneObject? musicObj;
    public SceneObject? imageObj;
    public SceneObject? imgMsgAudio;
    public Button? btnSave;

    /// <summary>The scene's gesture manager: moves, turns and zooms the current photo while the gate is open.</summary>
    public SceneObject? gestureManager;

    /// <summary>Index of the current slot; the editor starts at 0.</summary>
    public static int current { get => EditorState.Current.current; set => EditorState.Current.current = value; }

    /// <summary>Working copy of the photo-hint counter.</summary>
    public static int i { get => EditorState.Current.i; set => EditorState.Current.i = value; }

    /// <summary>The gesture gate: while true, gestures move, turn and zoom the template's pictures.</summary>
    public static bool isButtonPress { get => EditorState.Current.isButtonPress; set => EditorState.Current.isButtonPress = value; }

    private int SlotCount => containerObj.Length;

    protected override void OnStarted()
    {
        Game.Time.TimeScale = 1;
        camRender = Game.FindWithTag(Tags.CameraRig);
        timeline4Preview = Game.FindWithTag(Tags.Timeline4Preview);
        if (PreviewScript.isPlayPreview)
        {
            InputObj?.SetActive(false);
            if (audioSource != null)
            {
                audioSource.Clip = DefaultaudioClip;
                audioSource.Play();
            }
            timeline4Preview?.GetComponent<Timeline>()?.Play();
            return;
        }

        c = Game.Find("ObjInputScript")?.GetComponent<ContainerDetail>();
        if (c != null)
        {
            InputObj = c.InputObj;
            spriteImageObj = c.spriteImageObj;
            image = c.image;
            containerObj = c.containerObj;
            SecGap = c.SecGap;
            DefaultaudioClip = c.DefaultaudioClip;
            audioSource = c.audioSource;

            var canvas = GetComponent<Canvas>();
            if (canvas != null && c.Maincam?.GetComponent<Camera>() is { } editorCamera)
            {
                canvas.RenderMode = CanvasRenderMode.Camera;
                canvas.WorldCamera = editorCamera;
                // The template is seen through its editing camera now; the screen camera of the
                // scene beside it would only clear over it.
                editorCamera.Enabled = true;
                if (Game.Find("Main Camera")?.GetComponent<Camera>() is { } screenCamera && screenCamera != editorCamera)
                    screenCamera.ClearFlags = CameraClear.Nothing;
            }
            if (c.RenderCam?.GetComponent<Camera>() is { } templateCamera)
            {
                templateCamera.TargetTexture = null;
                // The editing camera covers the whole window; the render camera is switched on again at save.
                templateCamera.Enabled = false;
            }
        }

        Game.Time.TimeScale = 1;
        SetDone(false);
        if (camRender?.GetComponent<Camera>() is { } rigCamera)
            rigCamera.TargetTexture = null;
        totMeshTxt = Game.FindAllWithTag(Tags.TextMesh).Count;

        current = 0;
        SetClickable(btnPrev, false);
        if (SlotCount == 1)
            SetClickable(btnNext, false);

        SubscribeNativeEvents();

        SetText(txtImageNum, "1");
        SetText(txttotalFrame, "/" + SlotCount);

        if (SlotCount > 0 && containerObj[0] is { } first)
        {
            first.SetActive(true);
            if (first.Tag == Tags.Image)
                ShowPhotoButton(true);
            else if (first.Tag == Tags.Text)
                ShowPhotoButton(false);
        }

        imgSelectPanel?.SetActive(true);
        musicSelectPanel?.SetActive(false);
        ShowMarker(0);

        if (btnToggle?.TargetGraphic is Image toggleImage)
            toggleImage.Sprite = selsprite;
        InitializationForAudio();
        BeginEdits();
        ResumeDraft(Drafts.DraftOpening.Take());
    }

    protected override void OnFrame()
    {
        UpdateMusicLabels();
        TakeDroppedPhoto();
        WatchEdits();
        UndoKeys();
        BackKey();
    }

    /// <summary>The music panel's set-up, last step of the start-up.</summary>
    partial void InitializationForAudio();

    /// <summary>The music panel's time labels, each frame before the back key.</summary>
    partial void UpdateMusicLabels();

    public void OnClickNEXT()
    {
        if (current >= SlotCount - 1)
            return;
        current++;
        imgAnimPanel?.SetActive(false);
        bool last = current == SlotCount - 1;
        if (last)
            SetDone(true);
        SetText(txtImageNum, (current + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetClickable(btnPrev, true);
        SetClickable(btnNext, !last);
        ShowMarker(current);
        ShowPhotoButton(containerObj[current]?.Tag == Tags.Image);
    }

    public void onClickPREV()
    {
        if (current <= 0)
            return;
        current--;
        imgAnimPanel?.SetActive(false);
        SetText(txtImageNum, (current + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetClickable(btnNext, true);
        SetClickable(btnPrev, current != 0);
        ShowMarker(current);
        ShowPhotoButton(containerObj[current]?.Tag == Tags.Image);
    }

    public void OnClickButtonDown() => isButtonPress = true;

    public void OnClickButtonUp() => isButtonPress = false;

    public void OnclickDoneImg()
    {
        InputObj?.SetActive(true);
        imgSelectPanel?.SetActive(true);
        musicSelDialog?.SetActive(true);
        isButtonPress = false;
        SetGestures(false);
        if (totMeshTxt > 0)
            RequestAgeRefresh();
    }

    /// <summary>Asks the template's age displays to refresh on their next frame.</summary>
    partial void RequestAgeRefresh();

    /// <summary>Turns the scene's gesture manager on or off.</summary>
    public void SetGestures(bool on) => gestureManager?.SetActive(on);

    /// <summary>Makes the done button clickable (or not) and shows (or hides) its label.</summary>
    public void SetDone(bool on)
    {
        SetClickable(btnDoneImg, on);
        if (btnDoneImg != null && btnDoneImg.Owner.ChildCount > 0)
            btnDoneImg.Owner.FindChild("Label")?.SetActive(on);
    }

    /// <summary>What the photo and text buttons do on the last slot: done becomes reachable.</summary>
    public void DoneIfLast()
    {
        if (current == SlotCount - 1)
            SetDone(true);
    }

    private void ShowMarker(int index)
    {
        for (int k = 0; k < spriteImageObj.Length; k++)
            spriteImageObj[k]?.SetActive(k == index);
    }

    private void ShowPhotoButton(bool photo)
    {
        btnSelectImage?.SetActive(photo);
        btnSelectText?.SetActive(!photo);
    }

    private static void SetClickable(Selectable? button, bool on)
    {
        if (button != null)
            button.Interactable = on;
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null)
            label.Value = text;
    }
}
