namespace Wishreel.Platform.Bridge;

/// <summary>A toast on screen: its text and when it appeared and goes, in unscaled seconds.</summary>
public sealed record ToastMessage(string Text, double Start, double Duration)
{
    public double End => Start + Duration;
}
