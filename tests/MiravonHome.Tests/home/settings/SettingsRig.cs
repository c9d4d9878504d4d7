/*
 * Signs in patient "1", loads the texts and gives the settings tests a page they can click
 * through. A test calls Open to build the scene, then OpenSettings to go through the side menu,
 * and Press for further clicks. Find and Press fail loudly when an object is missing or its button
 * can't be used.
 */
using Platform.Graphics;
using Platform.Android;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Store;

namespace MiravonHome.Tests.Home.Settings;

/// <summary>The patient home with the packaged texts, a patient signed in, and helpers to press its buttons.</summary>
public sealed class SettingsRig : IDisposable
{
    public HomeFixture H { get; } = new();
    public Runtime Rt => H.Rt;
    public ConfigData Live => H.F.Config.configData;

    public SettingsRig(string language = "en")
    {
        User.id = "1";
        User.email = "pat@example.com";
        User.from = "Patient";
        Live.language = language;
        // The language and the packaged texts are in place before the text manager initialises
        // from them.
        PackagedTexts.InstallFromProgram();
        I18nMgr.instance.InitFromStore();
    }

    public void Open(bool noErrors = true)
    {
        H.F.Load(PatientScene.Name, () => PatientScene.Build(Rt.Scenes.ActiveScene));
        Rt.Steps(2);
        // Pass false when a test expects logged errors; otherwise any error or exception line
        // fails it here, with the text shown.
        if (!noErrors) return;
        var errors = H.F.Lines(LogType.Exception).Concat(H.F.Lines(LogType.Error)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Inactive objects are found too: OpenSettings looks up the side menu after it has closed.
    /// </summary>
    public static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException("no object " + name);

    /// <summary>Presses the button of an object as a click would.</summary>
    public void Press(string name)
    {
        var button = Find(name).GetComponent<Button>()!;
        // Invoking onClick directly would run the handler even on a disabled or hidden button, so
        // both are checked first.
        Assert.True(button.interactable && button.gameObject.activeInHierarchy, name + " can't be pressed");
        button.onClick.Invoke();
        Rt.Step();
    }

    public void OpenSettings()
    {
        Press("MenuButton");
        Press("SettingsEntry");
        // The menu closes once the pressed entry's highlight is over.
        Rt.Steps(31);
        Assert.False(Find("SideMenu").activeSelf);
        Assert.True(Find("SettingsPanel").activeInHierarchy);
    }

    public bool SaveEnabled => Find(SaveSettings.ObjectName).GetComponent<Button>()!.interactable;

    public static bool Checked(string button) => SwitchMark.IsOn(Find(button));

    public string FileText() => File.ReadAllText(H.F.Config.filepath);

    public void Dispose()
    {
        // Reachability is static, so a value set by one test would otherwise carry over into the
        // next.
        Application.Settings.Reachability = null;
        H.Dispose();
    }
}
