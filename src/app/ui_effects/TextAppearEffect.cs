using System.Text;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace UIAddons;

/// <summary>
/// Writes a text out like a typewriter in the fixed step: one character per interval when the
/// interval is longer than a step, else a batch of characters each step so it ends on time.
/// </summary>
public sealed class TextAppearEffect : Component
{
    // Each character gets a little less than its even share of the time.
    private const float IntervalSlack = 1.2f;

    public Text? textComponent;

    /// <summary>A template's 3D text, written by showing more of its characters rather than growing its text.</summary>
    public TextMesh? textMesh;
    public string? text;
    public StringBuilder? sb;
    public bool isRunningOnUpdate;
    public bool isRunningOnIncrement;
    public int charIndex;
    public int charsOnUpdate;
    public float delay;
    public float incrementTimer;
    public float timer;
    public Action? callback;
    public EffectEndType endAction;

    protected override void OnStarted()
    {
        textComponent ??= GetComponent<Text>();
        textMesh ??= textComponent == null ? GetComponent<TextMesh>() : null;
        if (textComponent == null && textMesh == null)
            Game.Log.Info("No text component is attached.");
    }

    public void StartTextAppear(string text, float time, float delay, EffectEndType endEffectType, Action? callback)
    {
        textComponent ??= GetComponent<Text>();
        textMesh ??= textComponent == null ? GetComponent<TextMesh>() : null;
        if (textComponent == null && textMesh == null)
            return;
        this.delay = delay;
        this.text = text ?? "";
        int length = this.text.Length;
        incrementTimer = time / (length * IntervalSlack);
        float step = Game.Time.FixedDeltaTime;
        // An empty text or a time of a step or less goes in one batch; a timed run would never end.
        bool batch = length == 0 || incrementTimer <= step;
        if (batch)
            charsOnUpdate = Math.Max(1, (int)MathF.Ceiling(length / MathF.Max(time / step, 1f)));
        else
            timer = 0;
        // A restart replaces a run in the other mode rather than running beside it.
        isRunningOnUpdate = batch;
        isRunningOnIncrement = !batch;
        endAction = endEffectType;
        this.callback = callback;
        charIndex = 0;
        sb = new StringBuilder();
        if (textComponent == null && textMesh != null)
        {
            textMesh.Text = this.text;
            textMesh.CharactersShown = 0;
        }
    }

    protected override void OnFixedStep()
    {
        if (textComponent == null && textMesh == null)
            return;
        if (EffectSteps.Delaying(ref delay, Game.Time.DeltaTime))
            return;
        if (isRunningOnUpdate)
            StepBatch();
        else if (isRunningOnIncrement)
            StepTimed();
    }

    private void StepBatch()
    {
        if (charsOnUpdate <= 0 || text == null || sb == null)
            return;
        for (int n = 0; n < charsOnUpdate && charIndex < text.Length; n++)
            Append();
        if (charIndex < text.Length)
            return;
        Show(sb.ToString());
        isRunningOnUpdate = false;
        charIndex = 0;
        charsOnUpdate = 0;
        incrementTimer = 0;
        EffectSteps.End(this, endAction, callback);
    }

    private void StepTimed()
    {
        if (timer < incrementTimer)
        {
            timer += Game.Time.FixedDeltaTime;
            return;
        }
        if (text != null && sb != null && charIndex < text.Length)
        {
            if (!char.IsWhiteSpace(text[charIndex]))
                timer = 0;
            Append();
            return;
        }
        isRunningOnIncrement = false;
        incrementTimer = 0;
        timer = 0;
        EffectSteps.End(this, endAction, callback);
    }

    private void Append()
    {
        // A whole character as the reader sees it: never half an emoji or a letter without its accent.
        int next = Graphemes.Next(text!, charIndex);
        sb!.Append(text, charIndex, next - charIndex);
        charIndex = next;
        Show(sb.ToString());
    }

    private void Show(string written)
    {
        if (textComponent != null)
            textComponent.Value = written;
        else if (textMesh != null)
            textMesh.CharactersShown = written.Length >= textMesh.Text.Length ? -1 : Graphemes.Count(written);
    }
}
