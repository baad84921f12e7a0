/*
 * Switches two objects, one shown while a toggle is off and the other while it is on. InitStates
 * finds the toggle and both objects and subscribes; after that, each change the toggle reports
 * goes through OnValueChanged, which looks up again whatever is missing before it switches them.
 */
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace UIAddons;

/// <summary>Shows one of two pictures after a toggle: child 0 while off, child 1 while on, unless set.</summary>
public sealed class CustomToggle : Component
{
    public SceneObject? offState;
    public SceneObject? onState;
    public Toggle? parentToggle;

    private Toggle? _subscribed;

    protected override void OnCreated() => InitStates();

    protected override void OnDestroyed()
    {
        _subscribed?.OnValueChanged.Remove(OnValueChanged);
        _subscribed = null;
    }

    public void InitStates()
    {
        if (IsMissing(parentToggle))
            parentToggle = GetComponent<Toggle>();
        Subscribe(parentToggle);
        if (IsMissing(offState))
            offState = Owner.ChildCount > 0 ? Owner.GetChild(0) : null;
        if (IsMissing(onState))
            onState = Owner.ChildCount > 1 ? Owner.GetChild(1) : null;
    }

    public void OnValueChanged(bool newValue)
    {
        if (IsMissing(parentToggle) || IsMissing(offState) || IsMissing(onState))
            InitStates();
        if (parentToggle == null)
            return;
        // The toggle's own state decides, not newValue, so a direct call with an outdated argument
        // still shows the picture that matches the toggle.
        bool on = parentToggle.IsOn;
        if (!IsMissing(offState))
            offState!.SetActive(!on);
        if (!IsMissing(onState))
            onState!.SetActive(on);
    }

    // Re-running the set-up must not add a second listener to the same toggle.
    private void Subscribe(Toggle? toggle)
    {
        if (toggle == _subscribed)
            return;
        _subscribed?.OnValueChanged.Remove(OnValueChanged);
        _subscribed = toggle;
        toggle?.OnValueChanged.Add(OnValueChanged);
    }

    /// <summary>
    /// A destroyed object can still sit in a non-null field, so both tests are needed to know that
    /// a new lookup is due.
    /// </summary>
    private static bool IsMissing(SceneObject? o) => o == null || o.IsDestroyed;

    private static bool IsMissing(Component? c) => c == null || c.IsDestroyed;
}
