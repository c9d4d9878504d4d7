using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>
/// A full screen: entered and left by its menu, frozen (<see cref="disable"/>) and unfrozen (<see cref="enable"/>)
/// while a modal is over it, and translated before its first frame.
/// </summary>
public abstract class Page : Widget
{
    public ComponentCollector<Widget>? m_Widgets;
    public ComponentCollector<Text>? m_Texts;
    public CanvasGroup? m_CanvasGroup;

    public override void onStarted() => translate();

    public override void init()
    {
        Debug.Log("Page init: " + GetType().Name);
        m_CanvasGroup = GetComponent<CanvasGroup>();
        m_Widgets = new ComponentCollector<Widget>(this, true);
        foreach (var w in m_Widgets.comps.Values.ToArray()) w.init();
        m_Texts = new ComponentCollector<Text>(this, true);
        gameObject.name = GetType().Name;
        translate();
    }

    public virtual void enter(GUIMgr.Direction dir)
    {
        gameObject.SetActive(true);
        enable(true, false);
        // Page changes are the moments at which the exercise scenes reclaim memory.
        Helper.FreeMem();
        Debug.Log(GC.GetTotalMemory(false) / 1024 / 1024 + " MB used");
    }

    public virtual void exit(GUIMgr.Direction dir)
    {
        gameObject.SetActive(false);
        disable(true);
    }

    /// <summary>Unfreezes the page. When <paramref name="toOtherPopup"/> is set, a subclass must not resume its own activity.</summary>
    public virtual void enable(bool addEvents, bool toOtherPopup)
    {
        if (m_CanvasGroup != null)
        {
            m_CanvasGroup.interactable = true;
            m_CanvasGroup.blocksRaycasts = true;
        }
        if (addEvents) acceptEvents();
        enabled = true;
    }

    public virtual void disable(bool removeEvent)
    {
        if (m_CanvasGroup != null)
        {
            m_CanvasGroup.interactable = false;
            m_CanvasGroup.blocksRaycasts = false;
        }
        if (removeEvent) removeEvents();
        enabled = false;
    }

    public virtual void reset() { }
    public virtual void restartExer() { }

    /// <summary>Subscribes the page's notification handlers.</summary>
    public abstract void acceptEvents();
    /// <summary>Drops the page's notification handlers.</summary>
    public abstract void removeEvents();
    /// <summary>Sets the page's texts.</summary>
    public abstract void loadTranslations();

    public virtual void translate() => loadTranslations();

    public string _(string transID) => (Base.instance?.i18nMgr ?? I18nMgr.instance)._(transID);
}
