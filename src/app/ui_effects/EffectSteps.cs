using Wishreel.Platform.Engine;

namespace UIAddons;

/// <summary>The two pieces every timed effect shares: its start delay and its end action.</summary>
internal static class EffectSteps
{
    /// <summary>
    /// Counts a positive delay down by one decrement and reports that the step should stop there.
    /// Each effect passes its own decrement, which is what fixes the delay's real duration.
    /// </summary>
    public static bool Delaying(ref float delay, float decrement)
    {
        if (delay <= 0)
            return false;
        delay -= decrement;
        return true;
    }

    public static void End(Component effect, EffectEndType endAction, Action? callback)
    {
        switch (endAction)
        {
            case EffectEndType.Deactivate:
                effect.Owner.SetActive(false);
                break;
            case EffectEndType.Destroy:
                effect.Game.Destroy(effect.Owner);
                break;
            case EffectEndType.Callback:
                callback?.Invoke();
                break;
        }
    }
}
