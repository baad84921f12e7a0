/*
 * Animates a text by cycling every unsettled character through an alphabet until a target string
 * is due. Both StartCounting overloads go through Begin, which sets up per-character state of the
 * target's length and the clocks. OnFrame then waits out the delay, counts the time down, and in
 * order reveals settled characters, steps the scale, rolls the rest and writes the result. Once
 * the time is below zero, Finish writes the exact target and runs the end action.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace UIAddons;

/// <summary>
/// Rolls a text or a number like a slot machine once per rendered frame, optionally growing and
/// shrinking, and lands on the target; with the reveal, characters settle one by one from the first.
/// </summary>
public sealed class RollingTextEffect : Component
{
    private const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const int DigitCount = 10;

    // Letters roll up to, but not including, the last one of the alphabet.
    private const int LetterWrap = 35;

    public Text? uiText;
    public string? initialText;
    public string? targetText;
    public float rollingTime;
    public float specialRollingTime;
    public float halfTime;
    public bool isRollingNumber;
    public char[]? charMap;
    /// <summary>
    /// For each character, the index in charMap that Roll shows next; it has the target's length
    /// and its values stay below the wrap in use.
    /// </summary>
    public int[]? positions;
    public char[]? currentString;
    public int stringLenght;
    public bool hasScaleEffect;
    public float scaleStep;
    public float scaleFactor = 1.2f;
    public Vector3 initScale;
    public bool hasSpecialEffect;
    public float specialStep;
    public int specialEffectTimePiece = 3;
    /// <summary>
    /// Where Roll begins. Reveal raises it by one for each character it settles, so those before it
    /// are left alone.
    /// </summary>
    public int startChar;
    public int currentArrayPosition;
    public EffectEndType endAction;
    public Action? callback;
    public bool isRolling;
    public float delay;

    protected override void OnStarted()
    {
        uiText ??= GetComponent<Text>();
        if (uiText == null)
            Game.Log.Info("No UI text component is available!");
        charMap = Alphabet.ToCharArray();
        // A roll started before this step already has its target.
        if (!isRolling)
            targetText = uiText?.Value;
    }

    public void StartCounting(string text, float time, bool scaleEffect, bool isUsingSpecialEffect, EffectEndType endEffect, Action? callback, float delay)
    {
        if (!HasText())
            return;
        initialText = uiText.Value;
        Begin(text ?? "", number: false, time, scaleEffect, isUsingSpecialEffect, endEffect, callback, delay);
        // Begin has just overwritten the label with its placeholder, so the old text is put back
        // to stay in sight until the delay is over.
        if (delay > 0)
            uiText.Value = initialText;
    }

    public void StartCounting(float finalNumber, float time, bool scaleEffect, bool isUsingSpecialEffect, EffectEndType endEffect, Action? callback, float delay)
    {
        if (!HasText())
            return;
        // Signs and decimal separators take a position of their own and roll as digits until they
        // settle: 1.5 rolls as three characters.
        Begin(finalNumber.ToString(CultureInfo.CurrentCulture), number: true, time, scaleEffect, isUsingSpecialEffect, endEffect, callback, delay);
    }

    // A start that comes before this component's own start step still finds the text.
    [MemberNotNullWhen(true, nameof(uiText))]
    private bool HasText()
    {
        uiText ??= GetComponent<Text>();
        if (uiText != null)
            return true;
        Game.Log.Info("No UI text component is available!");
        return false;
    }

    private void Begin(string target, bool number, float time, bool scaleEffect, bool isUsingSpecialEffect, EffectEndType endEffect, Action? callback, float delay)
    {
        charMap ??= Alphabet.ToCharArray();
        targetText = target;
        rollingTime = time;
        isRollingNumber = number;
        positions = new int[target.Length];
        startChar = 0;
        if (isUsingSpecialEffect)
        {
            // The reveal fills the last third of the time. With a time of 3 and 5 characters, a
            // step is 3 / 3 / 5 = 0.2 and plain rolling lasts 3 - 1 = 2. An empty target gives no
            // usable step, but Reveal then has no character to visit.
            specialStep = time / specialEffectTimePiece / target.Length;
            specialRollingTime = time - time / specialEffectTimePiece;
        }
        SeedPositions(number);

        stringLenght = positions.Length;
        uiText!.Value = new string('a', stringLenght);
        currentString = uiText.Value.ToCharArray();

        hasScaleEffect = scaleEffect;
        initScale = Transform.LocalScale;
        endAction = endEffect;
        this.callback = callback;
        if (scaleEffect)
        {
            halfTime = time * 0.5f;
            // Growth is measured on x and the same step is added to y. A scale of 1, a factor of
            // 1.2, a time of 2 and a fixed step of 0.02 give 0.02 * 0.2 / 1 = 0.004 a frame.
            float growth = initScale.X * scaleFactor - initScale.X;
            // A zero time has no half to grow over; without this the scale would jump to infinity.
            scaleStep = halfTime > 0 ? Game.Time.FixedDeltaTime * growth / halfTime : 0;
        }
        this.delay = delay;
        isRolling = true;
    }

    private void SeedPositions(bool number)
    {
        var random = Random.Shared;
        for (int i = 0; i < positions!.Length; i++)
        {
            if (!number)
            {
                positions[i] = random.Next(0, LetterWrap);
                continue;
            }
            // Neighbouring digits start apart, so the number does not roll in lockstep.
            positions[i] = random.Next(0, DigitCount);
            // A single redraw leaves equal neighbours possible, but at about 1 in 100 instead of 1
            // in 10.
            if (i > 0 && positions[i] == positions[i - 1])
                positions[i] = random.Next(0, DigitCount);
        }
    }

    protected override void OnFrame()
    {
        if (!isRolling || uiText == null || currentString == null || positions == null || charMap == null)
            return;

        if (EffectSteps.Delaying(ref delay, Game.Time.FixedDeltaTime))
        {
            var shown = initialText ?? "";
            if (uiText.Value != shown)
                uiText.Value = shown;
            return;
        }

        // The test is strict and comes before the subtraction, so the frame that takes the time
        // below zero still rolls, and the next one finishes. Even a zero time rolls for one frame.
        if (rollingTime < 0)
        {
            Finish();
            return;
        }

        float dt = Game.Time.DeltaTime;
        rollingTime -= dt;
        if (specialRollingTime < 0)
            Reveal();
        else
            specialRollingTime -= dt;

        if (hasScaleEffect)
            StepScale();

        Roll();
        uiText.Value = new string(currentString);
    }

    /// <summary>Settles character k once the remaining time is down to (length - k) reveal steps.</summary>
    private void Reveal()
    {
        var target = targetText ?? "";
        for (int i = 1; i <= stringLenght; i++)
        {
            int index = stringLenght - i;
            currentArrayPosition = index;
            // With 5 characters and a step of 0.2, the first (i = 5) settles at 1.0 remaining and
            // the last (i = 1) at 0.2. The comparison with the target stops a settled character
            // from being counted again each frame, which would push startChar past characters that
            // are still rolling.
            if (rollingTime - specialStep * i <= 0 && index < target.Length && currentString![index] != target[index])
            {
                currentString[index] = target[index];
                startChar++;
            }
        }
    }

    private void StepScale()
    {
        // Turns growth into shrinking at half time; the sign test keeps later frames from flipping
        // it back.
        if (rollingTime < halfTime && scaleStep > 0)
            scaleStep = -scaleStep;
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(scale.X + scaleStep, scale.Y + scaleStep, scale.Z);
    }

    private void Roll()
    {
        int wrap = isRollingNumber ? DigitCount : LetterWrap;
        for (int i = startChar; i < stringLenght; i++)
        {
            currentString![i] = charMap![positions![i]];
            positions[i]++;
            if (positions[i] >= wrap)
                positions[i] = 0;
        }
    }

    private void Finish()
    {
        var target = targetText ?? "";
        if (uiText!.Value != target)
            uiText.Value = target;
        // The added steps need not cancel out exactly, so the recorded scale is restored outright.
        if (hasScaleEffect && Transform.LocalScale != initScale)
        {
            Transform.LocalScale = initScale;
            hasScaleEffect = false;
        }
        EffectSteps.End(this, endAction, callback);
        isRolling = false;
    }
}
