using System.Collections;
using Platform.Animation;

namespace MiravonHome.Games;

/// <summary>The game choice "choiceGame": each game button hands its game code to the engine's single-shot loader 1.5 s later.</summary>
public class choiceGame : Page
{
    public const float WaitSeconds = 1.5f;

    public GameObject? levelLoader;
    public Animator? transition;
    public float transitionTime = 1;

    private Routine? starting;

    /// <summary>Starts the game of the code 1.5 s later; a press while a game is already on its way starts nothing.</summary>
    public void startSequence(string _name)
    {
        if (starting is { IsDone: false })
        {
            Debug.Log("Not starting " + _name + ": a game is already starting");
            return;
        }
        Debug.Log("Starting " + _name);
        starting = StartRoutine(WaitTransition(_name));
    }

    private IEnumerator WaitTransition(string code)
    {
        yield return new WaitForSeconds(WaitSeconds);
        Base.instance?.activityMgr?.loadSingleShotGame(code);
    }

    public void home() => Runtime.Current.Scenes.LoadSceneAsync("Patient");

    public void viewProfile() => Debug.Log("View profile");

    public override void acceptEvents() { }
    public override void removeEvents() { }

    public override void loadTranslations()
    {
        _("ONLY_PROTOTYPE");
        _("START_LABEL");
    }
}
