using System.Collections;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The confirmation of leaving a session, on a child of the panel "ExitImage": confirming stops the stopwatch and
/// the sensor and leaves home, to the result page or back to the games; going back reopens the pause modal.
/// </summary>
public class ExitConfirm : Component
{
    public const string PanelName = "ExitImage";

    private static ActivityMgr? Runner => Base.instance?.activityMgr;
    private static bool Active(string name) => Helper.Find(name)?.activeInHierarchy ?? false;

    /// <summary>The home scene: "Dashboard" for a clinician's run (no user e-mail), else "Patient".</summary>
    public static string HomeScene => string.IsNullOrEmpty(User.email) ? "Dashboard" : "Patient";

    public void OnClickConfirm()
    {
        var timer = Base.instance?.activityTimer;
        timer?.StopTimer();
        if (Helper.SensorType == ConfigData.SensorType.XSENS) BLEListener.Instance?.DeviceManager?.QXDeviceMgr?.stop(SensorCode.XSens);
        var runner = Runner;
        int index = runner?.currActIndex ?? 0;
        if (index >= 1) timer?.SaveTimer();

        if (Active(nameof(WarmUpPage))) MainScene.LoadHome(HomeScene);
        else if (Active(nameof(CoolDownPage))) ShowResult();
        else
        {
            if (!string.IsNullOrEmpty(User.singlePlan)) User.singlePlan = null;
            if (Runtime.Current.Scenes.ActiveScene.name == "GamesChoice") Runtime.Current.Scenes.LoadSceneAsync("GamesChoice");
            else if (index != 0)
            {
                // A jump test left early ends on the result page as an exercise does, so the patient is not stranded.
                if (runner?.currActivity is Exercise or DynamicExercise)
                {
                    runner.currActivity!.abruptExit = true;
                    ShowResult();
                }
            }
            else MainScene.LoadHome(HomeScene);
        }
        transform.parent?.gameObject.SetActive(false);
        var bridge = Helper.Find(AndroidBridgeUtils.ANDROIDBRIDGE_GO_NAME)?.GetComponent<AndroidBridge>();
        bridge?.Disable();
    }

    public void OnClickBack()
    {
        Base.instance?.guiMgr?.showModal("PauseModal");
        transform.parent?.gameObject.SetActive(false);
    }

    private static void ShowResult() => Base.instance?.guiMgr?.showPageOfMenu("resultBioPage", ActivityMgr.MenuId);

    private IEnumerator auxExit()
    {
        yield return new WaitForSeconds(0.4f);
        var runner = Runner;
        if (runner != null && int.TryParse(User.id, out int uid))
        {
            new PatientSession().Store(runner.currSessionId, uid, runner.currActIndex, runner.restoredIndex, GetScore(), GetDuration());
            Debug.Log(string.Format("Stored session:  {0} {1} {2}", runner.currSessionId, User.id, runner.currActIndex));
        }
        Base.instance?.activityTimer?.SaveTimer();
        Base.instance?.activityTimer?.StopTimer();
        var old = GetComponent<ResultSender>();
        if (old != null) Destroy(old);
        gameObject.AddComponent<ResultSender>().CreateResultSequence(_exit);
    }

    private void _exit()
    {
        try
        {
            Helper.ResetAll();
            if (!string.IsNullOrEmpty(User.email)) SessionNumberText.RecordSession();
        }
        catch (Exception e)
        {
            Debug.LogError(e + " " + e.Message + " " + e.Source + " " + e.StackTrace);
        }
        Time.timeScale = 1;
        MainScene.LoadHome(HomeScene);
    }

    private static float GetScore() => Runner?.activities.Sum(a => a.GetExperience().score) ?? 0;
    private static float GetDuration() => Runner?.activities.Sum(a => a.GetExperience().duration) ?? 0;
}
