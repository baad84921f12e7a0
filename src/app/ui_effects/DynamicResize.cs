/*
 * Grows or shrinks a rectangle from its size at the start by signed increments. StartResize
 * records the sizes and resets the clock; OnFrame then waits out the delay, draws in-between sizes
 * by the elapsed share of the time, and on a later frame sets the target size and runs the end
 * action. A zero timer is the resting state.
 */
using Wishreel.Platform.Engine;

namespace UIAddons;

/// <summary>
/// Resizes a UI rectangle linearly over a time, once per rendered frame, in whole reference
/// pixels, and ends exactly on the target size.
/// </summary>
public sealed class DynamicResize : Component
{
    public float timer;
    public float currentTime;
    public float widthDifference;
    public float heightDifference;
    public float originalWidth;
    public float originalHeight;
    public float targetWidth;
    public float targetHeight;
    public RectTransform? rectTransform;
    public Action? callback;
    public EffectEndType endAction;
    public float delay;

    protected override void OnStarted() => rectTransform ??= Rect;

    public void StartResize(float time, float widthIncrement, float heightIncrement, EffectEndType endEffectType, Action? callback, float delay)
    {
        rectTransform ??= Rect;
        this.delay = delay;
        timer = time;
        currentTime = 0;
        if (rectTransform != null)
        {
            originalWidth = rectTransform.Width;
            originalHeight = rectTransform.Height;
        }
        widthDifference = widthIncrement;
        heightDifference = heightIncrement;
        targetWidth = originalWidth + widthIncrement;
        targetHeight = originalHeight + heightIncrement;
        endAction = endEffectType;
        this.callback = callback;
    }

    protected override void OnFrame()
    {
        if (rectTransform == null)
            return;
        if (EffectSteps.Delaying(ref delay, Game.Time.FixedDeltaTime))
            return;
        if (timer != 0 && currentTime < timer)
        {
            currentTime += Game.Time.DeltaTime;
            float t = currentTime / timer;
            // Each size is worked out from the recorded start, so cutting to whole pixels does not
            // add up over frames: width 100 with an increment of 50 gives 116 after a third of the
            // time and 125 halfway.
            Resize((int)(t * widthDifference + originalWidth), (int)(t * heightDifference + originalHeight));
        }
        // Landing exactly on the duration also ends the resize; otherwise it would wait forever.
        else if (currentTime > timer || (timer != 0 && currentTime == timer))
        {
            // Cleared before the end action, so a callback that calls StartResize keeps its new
            // time; otherwise neither branch matches again and the component rests.
            timer = 0;
            currentTime = 0;
            Resize((int)targetWidth, (int)targetHeight);
            EffectSteps.End(this, endAction, callback);
        }
    }

    private void Resize(int width, int height) =>
        UITools.ResizeUIElementAbsolute(rectTransform, width, height, 0, EffectEndType.None, null, 0);
}
