using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>Shows or hides the password typed in the field of its object.</summary>
public class ShowPass : Component
{
    /// <summary>Flips the field between plain and hidden text; answers the field's kind now (Standard 0, AutoCorrect 1, Password 2).</summary>
    public int ShowHide()
    {
        var field = GetComponent<InputField>();
        if (field == null) return -1;
        if (field.inputType == InputField.InputType.Standard) field.inputType = InputField.InputType.Password;
        else if (field.inputType == InputField.InputType.Password) field.inputType = InputField.InputType.Standard;
        field.ForceLabelUpdate();
        return (int)field.inputType;
    }
}

/// <summary>The eye beside a password field: flips the field and shows the matching picture.</summary>
public class SwichIcon : Component
{
    public Sprite? visible;
    public Sprite? notVisible;
    public ShowPass? showPass;

    public void Switch()
    {
        if (showPass == null) return;
        int kind = showPass.ShowHide();
        var image = GetComponent<Image>();
        if (image == null) return;
        if (kind == (int)InputField.InputType.Standard) image.sprite = notVisible;
        else if (kind == (int)InputField.InputType.Password) image.sprite = visible;
    }
}
