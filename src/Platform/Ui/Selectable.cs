/*
 * Turns pointer and selection events into one visual state and shows that state on the target
 * graphic. The event handlers set or clear three flags, currentSelectionState reduces them and the
 * interactable check to a single state, and ApplyState fades a colour or swaps a sprite to match.
 * ApplyState remembers the last state it handled, so repeated calls cost little and Update can
 * poll it. Subclasses share the flags and should call the base handlers to keep them right.
 */
using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// A control that can be pressed, hovered and selected. Its target graphic is tinted by the colour block of its
/// state; it is interactable only when its own flag and every canvas group above it allow it.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap, Animation }
    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool m_Interactable = true;
    public Transition transition = Transition.ColorTint;
    private ColorBlock m_Colors = ColorBlock.defaultColorBlock;
    /// <summary>The colour block; a new one tints the target graphic at once, as a state change would.</summary>
    public ColorBlock colors
    {
        get => m_Colors;
        set { m_Colors = value; ApplyState(true); }
    }
    public SpriteState spriteState;
    public Graphic? targetGraphic;

    protected bool isPointerInside, isPointerDown, isSelected;
    /// <summary>
    /// Starts at a value outside the enum, so the first ApplyState counts as a change even when the
    /// state is Normal.
    /// </summary>
    private SelectionState lastState = (SelectionState)(-1);

    public bool interactable
    {
        get => m_Interactable;
        set { m_Interactable = value; ApplyState(false); }
    }

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }
    public RectTransform rectTransform => RectTransform.Of(gameObject);

    protected internal override void Awake()
    {
        RectTransform.Of(gameObject);
        // A graphic assigned beforehand is kept; otherwise one on the same object is used.
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState(true);

    protected internal override void OnDisable()
    {
        // A disabled control may miss the matching up or exit event, so both pointer flags are
        // dropped here. lastState is not reset, which is why OnEnable has to pass true to restore
        // the tint over the white set below.
        isPointerDown = isPointerInside = false;
        if (targetGraphic != null) targetGraphic.Tint = Color.white;
    }

    /// <summary>
    /// Nothing in this class is told when a canvas group above changes, so the state is polled to
    /// catch it.
    /// </summary>
    protected internal override void Update() => ApplyState(false);

    /// <summary>The own flag and every canvas group up to the root canvas.</summary>
    public virtual bool IsInteractable() => m_Interactable && CanvasGroup.Effective(transform).interactable;

    public bool IsActive() => isActiveAndEnabled;

    protected SelectionState currentSelectionState
    {
        get
        {
            // The order is the priority: a control that is both selected and hovered shows
            // Selected, and pressing it shows Pressed until release.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (isSelected) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected void ApplyState(bool instant)
    {
        // The property setters can call this on a component that has no object or is already
        // destroyed; reading the state needs the transform.
        if (IsDestroyed || gameObject == null) return;
        var s = currentSelectionState;
        // Without this test Update would restart the colour fade on each call; instant skips it to
        // repaint an unchanged state.
        if (s == lastState && !instant) return;
        lastState = s;
        if (transition == Transition.SpriteSwap && targetGraphic is Image img)
        {
            // Normal maps to null, which removes the override.
            img.overrideSprite = s switch
            {
                SelectionState.Highlighted => spriteState.highlightedSprite,
                SelectionState.Pressed => spriteState.pressedSprite,
                SelectionState.Selected => spriteState.selectedSprite,
                SelectionState.Disabled => spriteState.disabledSprite,
                _ => null,
            };
            return;
        }
        if (transition != Transition.ColorTint || targetGraphic == null) return;
        var c = s switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        c = c * new Color(colors.colorMultiplier, colors.colorMultiplier, colors.colorMultiplier, colors.colorMultiplier);
        targetGraphic.CrossFadeColor(c, instant ? 0 : colors.fadeDuration, true, true);
    }

    public virtual void Select()
    {
        if (EventSystem.current.alreadySelecting) return;
        EventSystem.current.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (EventSystem.current.currentSelectedGameObject != gameObject) Select();
        isPointerDown = true;
        ApplyState(false);
    }

    /// <summary>
    /// Clears the flag without asking IsInteractable, so a control disabled while held does not
    /// stay pressed.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData) { isPointerDown = false; ApplyState(false); }
    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; ApplyState(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; ApplyState(false); }
    public virtual void OnSelect(BaseEventData eventData) { isSelected = true; ApplyState(false); }
    public virtual void OnDeselect(BaseEventData eventData) { isSelected = false; ApplyState(false); }
}
