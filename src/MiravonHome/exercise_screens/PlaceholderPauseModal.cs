namespace MiravonHome.ExerciseScreens;

/// <summary>
/// A stand-in for the pause modal: continue gives the page back; skip ends the warm-up or cool-down video, or skips
/// the running activity; exit asks for confirmation on the panel "ExitImage".
/// </summary>
public class PlaceholderPauseModal : Modal
{
    public override void init()
    {
        base.init();
        gameObject.name = "PauseModal";
        Bind("pauseContinue", () => dismiss(false));
        Bind("pauseSkip", Skip);
        Bind("pauseExit", Exit);
    }

    private void Bind(string name, Action action)
    {
        if (m_Widgets!.comps.TryGetValue(name, out var w) && w is QXButton b) b.command = action;
    }

    private static Page? CurrentPage => Base.instance?.guiMgr?.currentMenu?.currentPage;

    public void Skip()
    {
        if (CurrentPage is WarmUpCoolDownPage video)
        {
            EventNotification.center.send(new NewDismissModal(this, false));
            video.doOnce = true;
            video.nextPage();
            return;
        }
        dismiss(false);
        if (CurrentPage is PlaceholderExercisePage exercise) exercise.Skip();
    }

    public void Exit()
    {
        EventNotification.center.send(new NewDismissModal(this, false));
        Helper.Find(ExitConfirm.PanelName)?.SetActive(true);
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}
