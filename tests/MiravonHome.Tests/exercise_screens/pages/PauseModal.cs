using MiravonHome.ExerciseScreens;
using MiravonHome.Engine;
using MiravonHome.Frame;

namespace MiravonHome.Tests.ExerciseScreens.Pages;

/// <summary>
/// A recording stand-in of the pause modal, under the name the pages open: it records what the pages call and does
/// what the modal's skip and continue do (post the skip; give the page back).
/// </summary>
public class PauseModal : Modal, IPauseModal
{
    public int skips, backs;
    public Action? replay { get; set; }

    public void nextExer()
    {
        skips++;
        EventNotification.center.send(new Activity.NextEvt(this, 0, true));
        dismiss(false);
    }

    public void back()
    {
        backs++;
        dismiss(false);
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}
