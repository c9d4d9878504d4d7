using System.Collections;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// A toast: a coloured background, a text (first child) and a close button (second child). It closes when its button
/// is pressed, when <see cref="m_HaveToClose"/> is set, or, with auto-close, once its delay has passed; it then fades
/// out over <see cref="m_TransitionTime"/> and destroys its object.
/// </summary>
public class ToastMessage : Component
{
    public const float FadeSeconds = 0.65f;

    public Image? background;
    public Text? message;
    public Button? closeButton;
    public QXButton? m_CloseButton;
    /// <summary>The close request.</summary>
    public bool m_HaveToClose;
    public bool m_AutoClose;
    public bool m_Enable;
    public float m_StartTime;
    public float m_DelayTime;
    public float m_TransitionTime = FadeSeconds;

    public Image? m_Background => background;
    public Text? m_Text => message;

    private bool closing, faded;

    protected override void Awake()
    {
        background ??= GetComponent<Image>();
        message ??= transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponent<Text>() : null;
        message ??= GetComponentInChildren<Text>(true);
        if (closeButton == null && transform.childCount > 1)
        {
            var second = transform.GetChild(1).gameObject;
            m_CloseButton = second.GetComponent<QXButton>() ?? second.AddComponent<QXButton>();
            m_CloseButton.init();
            m_CloseButton.command = CloseMessage;
            closeButton = m_CloseButton.m_Button;
        }
        else closeButton?.onClick.AddListener(CloseMessage);
    }

    public void SetMessage(string message, GUIMgr.ToastType type, bool autoClose, float delaySec)
    {
        // shown first: an inactive toast's parts are found when it first becomes active
        gameObject.SetActive(true);
        if (background != null) background.color = Colors.ToastColors[(int)type];
        if (this.message != null) this.message.text = message;
        m_AutoClose = autoClose;
        m_DelayTime = delaySec;
        m_StartTime = Time.unscaledTime;
        m_Enable = true;
    }

    public void CloseMessage() => m_HaveToClose = true;

    public void RequestClose() => CloseMessage();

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
        if (m_Enable && !m_HaveToClose && m_AutoClose && Time.unscaledTime - m_StartTime >= m_DelayTime) CloseMessage();
        if (m_HaveToClose && !closing)
        {
            closing = true;
            m_Enable = false;
            StartRoutine(FadeOut());
        }
    }

    private IEnumerator FadeOut()
    {
        var graphics = GetComponentsInChildren<Graphic>(true);
        // Each graphic fades from its own alpha, so a transparent hit area stays transparent.
        var opaque = graphics.Select(g => g.color.a).ToArray();
        float t = 0;
        while (t < 1)
        {
            t = Math.Min(1, t + Time.unscaledDeltaTime / m_TransitionTime);
            for (int i = 0; i < graphics.Length; i++) graphics[i].color = graphics[i].color with { a = opaque[i] * (1 - t) };
            yield return null;
        }
        faded = true;
    }
}
