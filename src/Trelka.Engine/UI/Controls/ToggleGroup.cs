namespace Trelka.Engine;

/// <summary>Toggles that share a group are exclusive: turning one on turns the others off.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    /// <summary>When false, clicking the toggle that is on leaves it on, so one always stays on.</summary>
    public bool allowSwitchOff;

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
            toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal void NotifyOn(Toggle on, bool notify)
    {
        foreach (var t in toggles.ToArray())
            if (!ReferenceEquals(t, on) && t && t.isOn)
                t.Set(false, notify);
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles)
            if (t && t.isOn)
                return true;
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in toggles)
            if (t && t.isOn)
                return t;
        return null;
    }

    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in toggles.ToArray())
            if (t && t.isOn)
                yield return t;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var t in toggles.ToArray())
            if (t && t.isOn)
                t.Set(false, sendCallback);
    }
}
