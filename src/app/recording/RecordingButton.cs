using Wishreel.Platform.Engine;

namespace Wishreel.App.Recording;

/// <summary>Starts the recorder on the frame after the save asks, so the timeline and music lead by one frame.</summary>
public sealed class RecordingButton : Component
{
    public static bool IsRecording { get => RecordingState.Current.IsRecording; set => RecordingState.Current.IsRecording = value; }

    public ReplayCam? repCamera;

    public void StartRecording() => IsRecording = true;

    protected override void OnFrame()
    {
        if (!IsRecording)
            return;
        IsRecording = false;
        repCamera?.StartRecording();
    }
}
