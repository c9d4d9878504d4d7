/*
 * Provides a headless scene with pages, modals and menus that record what the screen framework
 * calls on them. A test creates ScreenTestScene, adds menus and modals under its canvas and then
 * calls InitGui, so that they are in place when the manager's init runs. The recorded counts and
 * call list are then read from the pages and modals. The constructor and Dispose both reset the
 * events, translations and Base state, which live outside the scene object.
 */
using Platform.Ui;
using Platform.Scenes;
using MiravonHome.Frame;

namespace MiravonHome.Tests.Frame;

/// <summary>A page that records the calls the framework makes on it.</summary>
public class RecordingPage : Page
{
    public readonly List<string> calls = new();
    public int accepted, removed, translations;

    public override void acceptEvents() { accepted++; calls.Add("accept"); }
    public override void removeEvents() { removed++; calls.Add("remove"); }
    public override void loadTranslations() => translations++;

    /// <summary>
    /// The entry is added before the base call, so whatever the base method calls on this page
    /// appears after it in the list.
    /// </summary>
    public override void enter(GUIMgr.Direction dir) { calls.Add("enter " + dir); base.enter(dir); }
    public override void exit(GUIMgr.Direction dir) { calls.Add("exit " + dir); base.exit(dir); }
    public override void enable(bool addEvents, bool toOtherPopup) { calls.Add("enable " + toOtherPopup); base.enable(addEvents, toOtherPopup); }
    public override void disable(bool removeEvent) { calls.Add("disable"); base.disable(removeEvent); }
}

/// <summary>
/// Adds nothing but a type of its own, for scenes where two recording pages must differ by type.
/// </summary>
public class OtherRecordingPage : RecordingPage { }

public class RecordingModal : Modal
{
    public int accepted, removed;
    public override void acceptEvents() => accepted++;
    public override void removeEvents() => removed++;
    public override void loadTranslations() { }
}

public class SecondModal : RecordingModal { }

public class TestMenu : Menu { }

public class OtherTestMenu : Menu { }

/// <summary>A headless runtime with a "Canvas" holding menus of recording pages and modals.</summary>
public sealed class ScreenTestScene : IDisposable
{
    public Runtime rt { get; }
    public GameObject canvas { get; }
    /// <summary>
    /// Holds null until InitGui is called, despite its non-nullable type.
    /// </summary>
    public GUIMgr gui { get; private set; } = null!;

    public ScreenTestScene(string sceneName = "main")
    {
        EventNotification.Reset();
        I18nMgr.Reset();
        Base.Reset();
        rt = Runtime.CreateHeadless();
        rt.Scenes.Register(sceneName, _ => { });
        rt.Scenes.LoadSceneNow(sceneName);
        canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
    }

    public GameObject AddMenu<T>(string name, params (string id, Type pageType)[] pages) where T : Menu, new()
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        // The menu is switched off before it joins the canvas, and its component is added last,
        // when the pages are already its children.
        go.SetActive(false);
        go.transform.SetParent(canvas.transform, false);
        foreach (var (id, type) in pages) AddPage(go, id, type);
        go.AddComponent<T>();
        return go;
    }

    public static Page AddPage(GameObject parent, string id, Type type)
    {
        var go = new GameObject(id);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        go.transform.SetParent(parent.transform, false);
        // The CanvasGroup is there before the page component is added. A type that does not derive
        // from Page fails at this cast.
        return (Page)go.AddComponent(type);
    }

    public T AddModal<T>(string name) where T : Modal, new()
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        go.SetActive(false);
        go.transform.SetParent(canvas.transform, false);
        return go.AddComponent<T>();
    }

    public GUIMgr InitGui()
    {
        gui = new GameObject("GUIMgr").AddComponent<GUIMgr>();
        gui.init();
        return gui;
    }

    public void Dispose()
    {
        EventNotification.Reset();
        I18nMgr.Reset();
        Base.Reset();
    }
}
