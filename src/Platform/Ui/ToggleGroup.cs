/*
 * Holds the enabled toggles assigned to it and turns the rest off when one reports itself on
 * through NotifyToggleOn. Toggle.Set enforces the rule about the last toggle, using CountOn.
 */
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>At most one of its toggles is on; with <see cref="allowSwitchOff"/> false, exactly one once any was on.</summary>
public class ToggleGroup : Component
{
    public bool allowSwitchOff;
    private readonly List<Toggle> toggles = new();

    internal void RegisterToggle(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => toggles.Remove(t);
    internal int CountOn() => toggles.Count(t => t.isOn);

    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Walks a copy, because listeners called on the way may register or remove toggles.
        foreach (var t in toggles.ToArray())
            if (t != toggle && t.isOn) t.SetOffByGroup(sendCallback);
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn);
    /// <summary>
    /// Evaluated lazily over the live list, so adding or removing a toggle during enumeration makes
    /// it throw.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);
    public Toggle? GetFirstActiveToggle() => toggles.FirstOrDefault(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Without this, Toggle.Set would refuse to turn off the last toggle that is on.
        allowSwitchOff = true;
        try { foreach (var t in toggles.ToArray()) t.Set(false, sendCallback); }
        finally { allowSwitchOff = old; }
    }
}
