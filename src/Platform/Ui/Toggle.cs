/*
 * Keeps an on/off state and reports its changes through onValueChanged. Clicks, submits and isOn
 * all go through Set, which applies the group's rules, updates the graphic and raises the event,
 * while the group turns a toggle off through SetOffByGroup. A toggle is registered with its group
 * only while enabled, so the group neither counts a disabled one nor turns it off.
 */
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>An on/off control; its <see cref="graphic"/> (the check mark) shows while it is on. In a group, turning
/// one on turns the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public class ToggleEvent : UiEvent<bool> { }

    private bool m_IsOn;
    private ToggleGroup? m_Group;
    public Graphic? graphic;
    public ToggleEvent onValueChanged = new();

    public ToggleGroup? group
    {
        get => m_Group;
        set
        {
            m_Group?.UnregisterToggle(this);
            m_Group = value;
            // A disabled toggle only remembers the group here; OnEnable registers it later.
            if (value == null || !isActiveAndEnabled) return;
            value.RegisterToggle(this);
            if (m_IsOn) value.NotifyToggleOn(this);
        }
    }

    public bool isOn { get => m_IsOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        m_Group?.RegisterToggle(this);
        if (m_Group != null && m_IsOn) m_Group.NotifyToggleOn(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        m_Group?.UnregisterToggle(this);
        base.OnDisable();
    }

    internal void Set(bool value, bool notify)
    {
        if (m_IsOn == value) { ShowGraphic(); return; }
        if (m_Group != null && isActiveAndEnabled && m_Group.isActiveAndEnabled)
        {
            // the last toggle of a group that forbids "none" stays on
            if (!value && !m_Group.allowSwitchOff && m_Group.CountOn() <= 1 && m_IsOn) return;
            // The state is stored before the others are turned off, so their listeners already see
            // this toggle on, and their events come before its own.
            m_IsOn = value;
            if (value) m_Group.NotifyToggleOn(this, notify);
        }
        else m_IsOn = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(m_IsOn);
    }

    /// <summary>
    /// Needs no check for the last toggle on: NotifyToggleOn calls it only for toggles that are on,
    /// when another has taken over.
    /// </summary>
    internal void SetOffByGroup(bool notify)
    {
        m_IsOn = false;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(false);
    }

    private void ShowGraphic()
    {
        if (graphic != null) graphic.enabled = m_IsOn;
    }

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();
}
