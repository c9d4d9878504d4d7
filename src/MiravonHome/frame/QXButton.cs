using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>The framework's button widget: wraps the toolkit's button and lets code set its one click action.</summary>
public class QXButton : Widget
{
    public Button? m_Button;
    public bool interactable;

    public override void init() => m_Button = GetComponent<Button>();

    /// <summary>Replaces whatever the button did before with <paramref name="value"/>.</summary>
    public virtual Action command
    {
        set
        {
            m_Button = GetComponent<Button>() ?? gameObject.AddComponent<Button>();
            m_Button.onClick.RemoveAllListeners();
            m_Button.onClick.AddListener(value);
        }
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (m_Button != null) m_Button.interactable = value;
        }
    }

    protected override void OnEnable()
    {
        if (m_Button != null) m_Button.enabled = true;
    }

    protected override void OnDisable()
    {
        if (m_Button != null) m_Button.enabled = false;
    }
}
