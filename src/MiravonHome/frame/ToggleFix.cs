using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>A button that flips the standard toggle of its parent (which then tells its listeners).</summary>
public class ToggleFix : Component
{
    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(OnClick);

    public void OnClick()
    {
        var toggle = transform.parent?.GetComponent<Toggle>();
        if (toggle != null) toggle.isOn = !toggle.isOn;
    }
}
