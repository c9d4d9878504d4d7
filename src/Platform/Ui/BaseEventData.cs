/*
 * Carries a used flag that the sender resets when it reuses the instance, and forwards selection
 * to the current event system.
 */
using Platform.Scenes;

namespace Platform.Ui;

public class BaseEventData
{
    public EventSystem? currentInputModule => EventSystem.current;
    public bool used { get; private set; }
    public void Use() => used = true;
    public void Reset() => used = false;
    public GameObject? selectedObject
    {
        get => EventSystem.current?.currentSelectedGameObject;
        set => EventSystem.current?.SetSelectedGameObject(value);
    }
}
