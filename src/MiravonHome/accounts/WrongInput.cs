/*
 * Ties the error colours to its own activation: OnEnable paints them and blocks the recovery
 * button, and OnDisable undoes both. An assigned emailText selects the full layout, where Paint
 * colours all six graphics. Without it, only emailSprite changes.
 */
using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>The wrong sign-in mark: while it shows, the e-mail and password fields turn red and password recovery waits.</summary>
public class WrongInput : Component
{
    public static readonly Color Wrong = new(1f, 0.2352f, 0.2274f);
    public static readonly Color Rest = new(0.21f, 0.22f, 0.27f);

    public Graphic? emailSprite, passSprite;
    public Text? emailText, passText;
    public Graphic? emailPlaceholder, passPlaceholder;
    public Selectable? RecoverButton;

    protected override void OnEnable()
    {
        if (emailText != null) Paint(Wrong);
        else if (emailSprite != null) emailSprite.color = Wrong;
        if (RecoverButton != null) RecoverButton.interactable = false;
    }

    protected override void OnDisable()
    {
        // Resets to fixed colours, black for the full layout and Rest for the lone sprite; what
        // was there before OnEnable is not remembered.
        if (emailText != null) Paint(Color.black);
        else if (emailSprite != null) emailSprite.color = Rest;
        if (RecoverButton != null) RecoverButton.interactable = true;
    }

    private void Paint(Color c)
    {
        foreach (var g in new Graphic?[] { emailSprite, passSprite, emailText, passText, emailPlaceholder, passPlaceholder })
            if (g != null) g.color = c;
    }
}
