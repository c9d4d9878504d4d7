using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>The no-connection panel "NoConnection": shows itself afresh whenever its object is activated; its button closes it.</summary>
public class NoConnectionPanel : Component
{
    public const string ObjectName = "NoConnection";
    public Button? CloseButton;

    protected override void Start() => CloseButton?.onClick.AddListener(() => gameObject.SetActive(false));

    /// <summary>Shows the panel of the loaded scene again (deactivated and activated, so that it shows afresh).</summary>
    public static void Show()
    {
        var panel = Helper.Find(ObjectName);
        if (panel == null)
        {
            Debug.LogWarning("No connection, and no panel to say so");
            return;
        }
        panel.SetActive(false);
        panel.SetActive(true);
    }
}
