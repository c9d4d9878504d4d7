using System.Collections;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// A toast: a coloured background, a text and a close button. Setting <see cref="m_HaveToClose"/> makes it fade out
/// over 0.65 s on the next frame and then destroy its object.
/// </summary>
public class ToastMessage : Component
{
    public const float FadeSeconds = 0.65f;

    public Image? background;
    public Text? message;
    public Button? closeButton;
    /// <summary>The close request.</summary>
    public bool m_HaveToClose;

    private bool closing, faded;

    protected override void Awake()
    {
        background ??= GetComponent<Image>();
        message ??= GetComponentInChildren<Text>(true);
        closeButton ??= GetComponentInChildren<Button>(true);
        closeButton?.onClick.AddListener(RequestClose);
    }

    public void SetMessage(string message, GUIMgr.ToastType type, bool autoClose, float delaySec)
    {
        if (background != null) background.color = Colors.ToastColors[(int)type];
        if (this.message != null) this.message.text = message;
        if (autoClose) Invoke(RequestClose, delaySec);
    }

    public void RequestClose() => m_HaveToClose = true;

    protected override void Update()
    {
        if (faded)
        {
            // Deactivating from inside the fading routine would stop that routine in the middle of its own step.
            faded = false;
            m_HaveToClose = false;
            gameObject.SetActive(false);
            Destroy(gameObject);
            return;
        }
        if (m_HaveToClose && !closing)
        {
            closing = true;
            StartRoutine(FadeOut());
        }
    }

    private IEnumerator FadeOut()
    {
        var graphics = GetComponentsInChildren<Graphic>(true);
        // Each graphic fades from its own alpha, so a transparent hit area stays transparent.
        var opaque = graphics.Select(g => g.color.a).ToArray();
        float t = 0;
        while (t < FadeSeconds)
        {
            t += Time.unscaledDeltaTime;
            float k = 1f - Math.Min(1f, t / FadeSeconds);
            for (int i = 0; i < graphics.Length; i++) graphics[i].color = graphics[i].color with { a = opaque[i] * k };
            yield return null;
        }
        faded = true;
    }
}
