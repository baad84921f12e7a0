using Wishreel.App.Shell;

namespace Wishreel.App.Recording;

/// <summary>What the recorder keeps across screens. One per game.</summary>
public sealed class RecordingState
{
    public static RecordingState Current => AppState.Current.Part<RecordingState>();

    public bool isRecStart;
    public bool IsRecording;
}
