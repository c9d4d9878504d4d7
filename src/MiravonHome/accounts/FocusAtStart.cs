using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>Gives a text input the keyboard focus when its screen shows, so that typing goes there at once.</summary>
public class FocusAtStart : Component
{
    public InputField? field;

    protected override void OnEnable()
    {
        if (field == null) return;
        field.ActivateInputField();
        field.Select();
    }
}
