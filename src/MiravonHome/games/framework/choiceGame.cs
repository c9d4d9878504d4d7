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

    public void startSequence(string _name)
    {
        Debug.Log("Starting " + _name);
        StartRoutine(WaitTransition(_name));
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
