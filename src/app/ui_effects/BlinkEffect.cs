using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace UIAddons;

/// <summary>
/// Blinks its object in the fixed step: its own image and text and its first children switch
/// together every <see cref="blinkInterval"/> seconds while <see cref="isBlinking"/> is set.
/// Clearing the flag always leaves the object visible.
/// </summary>
public sealed class BlinkEffect : Component
{
    public bool isBlinking;
    public float blinkInterval = 0.5f;
    public float delay;
    public float blinkTimer;
    public bool state = true;
    public int childCount = -1;
    public Image? image;
    public Text? text;

    public void StartBlinking(float delay)
    {
        // A restart while hidden would otherwise record "visible" over a hidden object, and the
        // object would stay hidden once blinking stops.
        if (!state && childCount >= 0)
            SwitchState();

        this.delay = delay;
        childCount = Owner.ChildCount;
        blinkTimer = 0;
        state = true;
        image = GetComponent<Image>();
        text = GetComponent<Text>();
    }

    public void SwitchState()
    {
        state = !state;
        if (image != null)
            image.Enabled = state;
        if (text != null)
            text.Enabled = state;
        int count = Math.Min(childCount, Owner.ChildCount);
        for (int i = 0; i < count; i++)
            Owner.GetChild(i).SetActive(state);
    }

    protected override void OnFixedStep()
    {
        if (isBlinking)
        {
            float step = Game.Time.FixedDeltaTime;
            if (EffectSteps.Delaying(ref delay, step))
                return;
            if (childCount == -1)
                StartBlinking(0);
            blinkTimer += step;
            if (blinkTimer >= blinkInterval)
            {
                blinkTimer = 0;
                SwitchState();
            }
        }
        else if (!state)
        {
            SwitchState();
            state = true;
        }
    }
}
