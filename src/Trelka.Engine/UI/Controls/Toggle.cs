/*
 * Keeps one on/off flag that clicks, isOn and the group all change through Set, which updates the
 * check mark, tells the group, then raises the event. The toggle is in its group's list only while
 * enabled: OnEnable and the group setter add it, OnDisable removes it. The group turns the others
 * off by calling their Set.
 */
namespace Trelka.Engine;

/// <summary>
/// An on/off switch: a left click flips it and raises <see cref="onValueChanged"/>; its
/// <see cref="graphic"/> (the check mark) shows only while it is on. In a <see cref="group"/>,
/// turning it on turns the others off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool on;
    private ToggleGroup? groupValue;
    private Graphic? check;

    public readonly InterfaceEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    /// <summary>Shown while on.</summary>
    public Graphic? graphic
    {
        get => check;
        set
        {
            check = value;
            ShowState();
        }
    }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue?.Unregister(this);
            groupValue = value;
            if (value is not null && isActiveAndEnabled)
            {
                value.Register(this);
                // Joining while on turns the other members off with their events; this toggle
                // raises none.
                if (on)
                    value.NotifyOn(this, true);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != 0 || !IsInteractable())
            return;
        // Holds back clicks only: setting isOn to false still turns the toggle off.
        if (on && groupValue is not null && groupValue && !groupValue.allowSwitchOff)
            return;
        Set(!on, true);
    }

    internal void Set(bool value, bool notify)
    {
        if (on == value)
            return;
        on = value;
        ShowState();
        // With A on and B clicked, the group calls A.Set(false) here, so A raises false before B
        // raises true. A is off by then, so its call does not reach the group again.
        if (on && groupValue is not null && groupValue && isActiveAndEnabled)
            groupValue.NotifyOn(this, notify);
        if (notify)
            onValueChanged.Invoke(on);
    }

    protected override void Awake()
    {
        base.Awake();
        ShowState();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (groupValue is not null && groupValue)
            groupValue.Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        groupValue?.Unregister(this);
    }

    private void ShowState()
    {
        // Hides the mark by alpha, leaving its object active.
        if (check is not null && check)
            check.controlAlpha = on ? 1f : 0f;
    }
}
