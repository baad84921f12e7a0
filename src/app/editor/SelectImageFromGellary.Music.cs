using System.Globalization;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Bridge;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>
/// The music step: keep the theme's music or pick a song and a window of it as long as the
/// theme. Everything plays through the theme's own music source, which the recorder captures.
/// </summary>
public sealed partial class SelectImageFromGellary
{
    public const string MessageNoMusic = "Please select music....";
    public const string MessageUnreadable = "Please select .mp3 file.";
    public const string MessageTooSmall = "Clip is too small.";
    /// <summary>
    /// Shown both when the reader gives up on a song as too long and when a decoded clip exceeds
    /// MaxClipSeconds.
    /// </summary>
    public const string MessageTooLarge = "Selected clip is large to trim, Please select small clip.";
    public const string DefaultMusicName = "Default Music";

    /// <summary>The longest song a window can be cut from, in seconds.</summary>
    public const double MaxClipSeconds = 360;

    /// <summary>The music's last seconds fade out, in the video and wherever its window plays.</summary>
    public const double FadeSeconds = 1.5;

    /// <summary>The picked song while it is the choice; null for the default music.</summary>
    public AudioClip? customClip;

    /// <summary>Where <see cref="customClip"/> was read from; empty for the default music.</summary>
    public string SongPath { get; private set; } = "";

    /// <summary>
    /// The number of the newest read. It only counts up, so a read that finds another number here
    /// after its wait knows it has been overtaken.
    /// </summary>
    private int _readsStarted;

    /// <summary>The choice when Change or the switch opened a picker over it (a null clip for the theme's music), so a cancel gives it back.</summary>
    private (AudioClip? Clip, string Path, float Start)? _keptSong;

    partial void InitializationForAudio()
    {
        // The sliders are looked up by child name under their panels; where a child is missing,
        // the reference already set is kept.
        StartaudioSlider = AudioTrimmer?.FindChild("StartSlider")?.GetComponent<Slider>() ?? StartaudioSlider;
        EndaudioSlider = AudioTrimmer?.FindChild("EndSlider")?.GetComponent<Slider>() ?? EndaudioSlider;
        PLAYaudioSlider = AudioPlayer?.FindChild("PlaySlider")?.GetComponent<Slider>() ?? PLAYaudioSlider;
        imgPlayer = ButtonFinalAudioPlay?.GetComponent<Image>() ?? imgPlayer;
        SetPlayPicture(playing: false);
        isDefaulMusic = true;
        SetDefaultClip();
    }

    public void SetDefaultClip()
    {
        AudioTrimmer?.SetActive(false);
        AudioPlayer?.SetActive(true);
        SetLabel(txtaudionm, DefaultMusicName);
        customClip = null;
        SongPath = "";
        if (StartaudioSlider != null)
            StartaudioSlider.Value = 0;
        if (audioSource != null)
            audioSource.Clip = DefaultaudioClip;
        if (isdefaultPlay)
        {
            SetSaveClickable(true);
            onClickPlayPauseTrimmedClipButtonDefult();
        }
    }

    /// <summary>
    /// Closes the trimmer and player and blocks Save until a song is accepted; AudioStuffAssign
    /// enables Save again. customClip is left as it is, so an earlier song stays in place until a
    /// new one passes.
    /// </summary>
    public void SetCustomAudioClip()
    {
        AudioTrimmer?.SetActive(false);
        AudioPlayer?.SetActive(false);
        SetSaveClickable(false);
    }

    public void onClickPlayPauseTrimmedClipButtonDefult()
    {
        if (PLAYaudioSlider == null || audioSource == null)
            return;
        float start = StartaudioSlider?.Value ?? 0;
        PLAYaudioSlider.MaxValue = start + (float)(audioSource.Clip?.Length ?? 0);
        PLAYaudioSlider.MinValue = start;
        // Moved silently, because onChangePLAY would seek the source to the place it is already
        // at. Play has no scheduled end here, so the clip runs to its own end and not to SecGap.
        PLAYaudioSlider.SetValueWithoutNotify((float)audioSource.Time);
        audioSource.Play();
        SetPlayPicture(playing: true);
    }

    public void OnClickSetMusic()
    {
        InputObj?.SetActive(true);
        imgSelectPanel?.SetActive(true);
        musicSelDialog?.SetActive(true);
        AgeRefresh();
    }

    public void OnClickmusicClose()
    {
        InputObj?.SetActive(true);
        imgSelectPanel?.SetActive(true);
        musicSelDialog?.SetActive(false);
        SetGestures(true);
    }

    public void OnClickDefaultmusic()
    {
        InputObj?.SetActive(false);
        imgSelectPanel?.SetActive(false);
        musicSelDialog?.SetActive(false);
        musicSelectPanel?.SetActive(true);
        AgeRefresh();
        isDefaulMusic = true;
        // Must be set before SetDefaultClip, which reads it to decide whether to play and enable
        // Save.
        isdefaultPlay = true;
        SetDefaultClip();
    }

    public void OnClickSelectMusic()
    {
        _keptSong = null;
        AgeRefresh();
        SetCustomAudioClip();
        audioSource?.Pause();
        isDefaulMusic = false;
        isdefaultPlay = false;
        pickAudioFromLib();
        InputObj?.SetActive(false);
        imgSelectPanel?.SetActive(false);
        musicSelDialog?.SetActive(false);
        musicSelectPanel?.SetActive(true);
    }

    public void OnClickChngeMusic()
    {
        KeepSongForCancel();
        SetCustomAudioClip();
        SetPlayPicture(playing: false);
        audioSource?.Pause();
        isDefaulMusic = false;
        pickAudioFromLib();
    }

    public void OnChangeDefaltMusicToggleButton()
    {
        if (isDefaulMusic)
        {
            KeepSongForCancel();
            SetCustomAudioClip();
            SetPlayPicture(playing: false);
            audioSource?.Pause();
            isDefaulMusic = false;
            SetToggleSprite(backsprite);
            pickAudioFromLib();
        }
        else
        {
            SetDefaultClip();
            isDefaulMusic = true;
            SetToggleSprite(selsprite);
        }
    }

    public void pickAudioFromLib() => musicObj?.GetComponent<ToastHelper>()?.onClickDisplayMusic();

    /// <summary>The picker closed without a song: a song that was the choice before it stays; otherwise the user is told.</summary>
    public void OnclickDefaultdialog()
    {
        if (!TakeKeptSong())
            ShowAudioError(MessageNoMusic);
    }

    /// <summary>Gives back the song a picker opened over, if there was one.</summary>
    private bool TakeKeptSong()
    {
        if (_keptSong is not { } kept)
            return false;
        _keptSong = null;
        if (kept.Clip != null)
        {
            UseSong(kept.Clip, kept.Path, kept.Start);
            return true;
        }
        musicselectionfailPanel?.SetActive(false);
        isDefaulMusic = true;
        isdefaultPlay = true;
        SetToggleSprite(selsprite);
        SetSaveClickable(true);
        SetDefaultClip();
        return true;
    }

    private void KeepSongForCancel() =>
        _keptSong = (isDefaulMusic ? null : customClip, SongPath, StartaudioSlider?.Value ?? 0);

    /// <summary>
    /// Makes a song read before the choice again, its window at <paramref name="start"/>: a
    /// cancelled picker, an undo, a draft. It plays only while the music panel is open.
    /// </summary>
    public void UseSong(AudioClip clip, string path, double start)
    {
        musicselectionfailPanel?.SetActive(false);
        isDefaulMusic = false;
        isdefaultPlay = false;
        customClip = clip;
        SongPath = path;
        if (audioSource != null)
            audioSource.Clip = clip;
        SetLabel(txtaudionm, DisplayName(path));
        SetToggleSprite(backsprite);
        AudioTrimmer?.SetActive(true);
        AudioPlayer?.SetActive(true);
        AudioStuffAssign();
        MoveWindowTo(start);
        SongAccepted(clip);
    }

    /// <summary>
    /// Reads a picked song off the main loop and, when it fits, makes it the choice with its
    /// window at the start. Only the newest read counts: an older one that ends later is dropped.
    /// </summary>
    public IEnumerator<Wait> ReadAudio(string path)
    {
        musicselectionfailPanel?.SetActive(false);
        if (!ToastHelper.isSelected)
            yield break;
        int read = ++_readsStarted;
        audioSource?.Stop();
        imgMsgAudio?.SetActive(true);
        var reading = AudioFileRead.Start(Game.Services.AudioDecoder, path ?? "", MaxClipSeconds);
        yield return Wait.For(reading);
        // A newer read, or a save begun meanwhile, makes this one moot.
        if (read != _readsStarted || isSaving)
            yield break;
        imgMsgAudio?.SetActive(false);

        if (reading.Clip is not { } clip)
        {
            Game.Log.Info($"The song could not be used: {reading.Error}");
            ShowAudioError(reading.TooLong ? MessageTooLarge : MessageUnreadable);
            yield break;
        }
        double length = clip.Length;
        if (length < SecGap)
        {
            ShowAudioError(MessageTooSmall);
            yield break;
        }
        if (length > MaxClipSeconds)
        {
            ShowAudioError(MessageTooLarge);
            yield break;
        }

        _keptSong = null;
        if (audioSource != null)
            audioSource.Clip = clip;
        if (isDefaulMusic)
        {
            SetLabel(txtaudionm, DefaultMusicName);
            PLAYaudioSlider?.Owner.SetActive(true);
            SetSaveClickable(true);
        }
        else
        {
            customClip = clip;
            SongPath = path!;
            SetToggleSprite(backsprite);
            SetLabel(txtaudionm, DisplayName(path!));
            AudioTrimmer?.SetActive(true);
            AudioPlayer?.SetActive(true);
        }
        AudioStuffAssign();
        SongAccepted(clip);
    }

    /// <summary>The song's name as the panel shows it: the file name without its folder or extension.</summary>
    public static string DisplayName(string path) => Path.GetFileNameWithoutExtension(path.Replace('\\', '/').Split('/')[^1]);

    public void AudioStuffAssign()
    {
        if (StartaudioSlider == null || EndaudioSlider == null)
            return;
        float length = (float)(audioSource?.Clip?.Length ?? 0);
        // Both ranges are set before the values, so that 0 and SecGap are placed within the new
        // song's length and not the last one's.
        StartaudioSlider.MaxValue = length;
        EndaudioSlider.MaxValue = length;
        StartaudioSlider.Value = 0;
        EndaudioSlider.Value = SecGap;
        ResetPlaySlider();
        SetSaveClickable(true);
    }

    /// <summary>
    /// Plays the window from its start; its end is set on the audio clock, so it stops after
    /// exactly the window's length. Only the open music panel plays it: a song that finished
    /// reading after the user left waits silently.
    /// </summary>
    public void ResetPlaySlider()
    {
        if (PLAYaudioSlider == null || StartaudioSlider == null || audioSource == null)
            return;
        float start = StartaudioSlider.Value;
        PLAYaudioSlider.MaxValue = start + SecGap;
        PLAYaudioSlider.MinValue = start;
        audioSource.Time = start;
        if (musicSelectPanel is { ActiveInHierarchy: false })
        {
            audioSource.Stop();
            SetPlayPicture(playing: false);
            return;
        }
        SetPlayPicture(playing: true);
        PlayWindowFrom(start);
    }

    /// <summary>Plays from <paramref name="from"/> to the window's end, on the audio clock, fading its last seconds as the video does.</summary>
    private void PlayWindowFrom(double from)
    {
        double end = (StartaudioSlider?.Value ?? 0) + SecGap;
        audioSource!.Time = from;
        double t = Game.Audio.Clock;
        double left = Math.Max(0, end - from);
        audioSource.PlayScheduled(t);
        audioSource.SetScheduledEndTime(t + left);
        audioSource.FadeOut(t + left - FadeSeconds, FadeSeconds);
    }

    public void onChangeStartaudioSlider()
    {
        if (StartaudioSlider == null || EndaudioSlider == null)
            return;
        // In a 200 s song with a SecGap of 30, the last start that fits is 170. A start of 180
        // goes back to the end slider's value less 30, which is the previous window, and playback
        // is not restarted.
        if (StartaudioSlider.Value <= StartaudioSlider.MaxValue - SecGap)
        {
            EndaudioSlider.SetValueWithoutNotify(StartaudioSlider.Value + SecGap);
            ResetPlaySlider();
        }
        else
        {
            // The window cannot run past the song's end: the start goes back to where it fits.
            StartaudioSlider.SetValueWithoutNotify(EndaudioSlider.Value - SecGap);
        }
    }

    public void onChangeEndaudioSlider()
    {
        if (StartaudioSlider == null || EndaudioSlider == null)
            return;
        // An end below SecGap would put the start before 0. With a SecGap of 30 and a start of 0,
        // an end dragged to 20 returns to 30. Both sliders are set silently so that the two
        // handlers do not call each other.
        if (EndaudioSlider.Value >= SecGap)
        {
            StartaudioSlider.SetValueWithoutNotify(EndaudioSlider.Value - SecGap);
            ResetPlaySlider();
        }
        else
        {
            EndaudioSlider.SetValueWithoutNotify(StartaudioSlider.Value + SecGap);
        }
    }

    /// <summary>Puts the window at <paramref name="start"/> seconds (kept inside the song) and plays it: the waveform's drag and the best-part button.</summary>
    public void MoveWindowTo(double start)
    {
        if (StartaudioSlider == null || EndaudioSlider == null || customClip == null)
            return;
        // For 200 s and a SecGap of 30, -5 becomes 0 and 190 becomes 170. The inner Max keeps the
        // upper limit from falling below 0, where Math.Clamp would throw.
        float fitted = Math.Clamp((float)start, 0, Math.Max(0, StartaudioSlider.MaxValue - SecGap));
        EndaudioSlider.SetValueWithoutNotify(fitted + SecGap);
        // Both values are set silently, so playback restarts once, through the call below, which
        // reads its start from this slider.
        StartaudioSlider.SetValueWithoutNotify(fitted);
        ResetPlaySlider();
    }

    public void onChangePLAY(Slider slider)
    {
        if (audioSource == null)
            return;
        if (slider.Value >= slider.MaxValue)
        {
            slider.SetValueWithoutNotify(slider.MaxValue);
            audioSource.Stop();
            SetPlayPicture(playing: false);
            return;
        }
        // A seek while the window plays moves its end on the audio clock with it.
        if (audioSource.IsPlaying && !isDefaulMusic)
            PlayWindowFrom(slider.Value);
        else
            audioSource.Time = slider.Value;
    }

    /// <summary>Plays the window from the play position, or stops it when it is playing.</summary>
    public void onClickPlayPauseTrimmedClipButton()
    {
        if (PLAYaudioSlider == null || StartaudioSlider == null || audioSource == null)
            return;
        if (audioSource.IsPlaying)
        {
            audioSource.Pause();
            SetPlayPicture(playing: false);
            return;
        }
        if (isDefaulMusic)
        {
            onClickPlayPauseTrimmedClipButtonDefult();
            return;
        }
        float start = StartaudioSlider.Value;
        PLAYaudioSlider.MaxValue = start + SecGap;
        PLAYaudioSlider.MinValue = start;
        // A stopped source is back at 0; the window then plays from its start.
        PLAYaudioSlider.SetValueWithoutNotify((float)audioSource.Time);
        double from = PLAYaudioSlider.Value >= PLAYaudioSlider.MaxValue ? start : PLAYaudioSlider.Value;
        PlayWindowFrom(from);
        SetPlayPicture(playing: true);
    }

    partial void UpdateMusicLabels()
    {
        if (timetxS == null || !timetxS.Owner.ActiveInHierarchy || audioSource == null)
            return;
        double time = audioSource.Time;
        SetLabel(timetxS, ReturnTimeS(time));
        SetLabel(timetxE, ReturnTimeS(audioSource.Clip?.Length ?? 0));
        // Set without its change handler: seeking the source to where it already is would stutter.
        PLAYaudioSlider?.SetValueWithoutNotify((float)time);
        // Music that reaches its end by itself calls no handler here, so it is noticed by the
        // pause picture still showing over a silent source. The null test keeps an unset picture
        // from matching an empty image.
        if (!audioSource.IsPlaying && imgPlayer != null && imgPlayer.Sprite == TrimmedClipPause && TrimmedClipPause != null)
            SetPlayPicture(playing: false);
    }

    /// <summary>m:ss, minutes unpadded: 75.4 s is "1:15", 5 s is "0:05".</summary>
    public static string ReturnTimeS(double seconds)
    {
        // Both parts are rounded down before formatting, so 119.7 s gives "1:59"; the format's own
        // rounding would make the seconds 60.
        double m = Math.Floor(seconds / 60);
        double r = Math.Floor(seconds - 60 * m);
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", m, r);
    }

    public void OnClickDoneMusic()
    {
        // Without a network the step stays open and the music plays on. Otherwise closing both
        // panels confirms the music, and SaveStep reacts to that by showing the save panel.
        if (!Game.Network.IsReachable)
        {
            NativeDialogs.For(Game).ShowToast("Internet Not Available");
            return;
        }
        audioSource?.Stop();
        imgSelectPanel?.SetActive(false);
        musicSelectPanel?.SetActive(false);
    }

    public void OnclickBackMusic()
    {
        // Goes back to the slots with the choice of music and its window kept; only the playing
        // stops.
        audioSource?.Stop();
        InputObj?.SetActive(true);
        imgSelectPanel?.SetActive(true);
        musicSelDialog?.SetActive(false);
        musicSelectPanel?.SetActive(false);
        SetGestures(true);
    }

    public void OnClickOkErrorOfAudioSelection()
    {
        musicselectionfailPanel?.SetActive(false);
        if (TakeKeptSong())
            return;
        isDefaulMusic = true;
        isdefaultPlay = true;
        SetToggleSprite(selsprite);
        SetDefaultClip();
    }

    partial void OnAudioChoiceFailed()
    {
        if (TakeKeptSong())
            return;
        isdefaultPlay = true;
        SetSaveClickable(true);
        SetDefaultClip();
    }

    /// <summary>The chosen window's start in the song, in seconds; 0 for the default music. The save plays the music from here.</summary>
    public double MusicStart => isDefaulMusic || StartaudioSlider == null ? 0 : StartaudioSlider.Value;

    /// <summary>Told when a picked song became the choice: the panel draws its waveform.</summary>
    public event Action<AudioClip>? SongChosen;

    private void SongAccepted(AudioClip clip) => SongChosen?.Invoke(clip);

    private void ShowAudioError(string text)
    {
        SetLabel(txtAudioselfailError, text);
        musicselectionfailPanel?.SetActive(true);
    }

    private void AgeRefresh()
    {
        // Templates where totMeshTxt is 0 make no refresh request.
        if (totMeshTxt > 0)
            RequestAgeRefresh();
    }

    private void SetPlayPicture(bool playing)
    {
        // The sprite names run against the state: TrimmedClipPause is shown while music plays and
        // TrimmedClipPlaying while it is silent. UpdateMusicLabels relies on this to notice the
        // end.
        if (imgPlayer != null)
            imgPlayer.Sprite = playing ? TrimmedClipPause : TrimmedClipPlaying;
    }

    private void SetToggleSprite(Sprite? sprite)
    {
        if (btnToggle?.TargetGraphic is Image toggleImage)
            toggleImage.Sprite = sprite;
    }

    private void SetSaveClickable(bool on)
    {
        if (btnSave != null)
            btnSave.Interactable = on;
    }

    private static void SetLabel(Text? label, string text)
    {
        if (label != null)
            label.Value = text;
    }
}
