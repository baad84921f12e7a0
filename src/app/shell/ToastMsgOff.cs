using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell;

/// <summary>A toast object that hides itself again after its delay; each showing starts a new wait.</summary>
public sealed class ToastMsgOff : Component
{
    public float giveMeLife_inSeconds = 2.5f;

    protected override void OnEnabled() => StartRoutine(HideLater());

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(giveMeLife_inSeconds);
        Owner.SetActive(false);
    }
}
