/*
 * Brings left clicks and submits together in Press, which invokes the listeners only while the
 * button is active and interactable. Submit carries no mouse button, so only the click path checks
 * for one.
 */
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>A control that calls its <see cref="onClick"/> listeners when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public class ButtonClickedEvent : UiEvent { }

    public ButtonClickedEvent onClick = new();

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();
}
