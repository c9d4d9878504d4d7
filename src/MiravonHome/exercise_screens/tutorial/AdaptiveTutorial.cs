using System.Collections;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The one-time tutorial panel of the adaptive exercises: a video, a toggle for not showing it again and a continue
/// button (also the voice command "COMAND_FORWARD" and the end of the video), which hands control back to the guide.
/// </summary>
public class AdaptiveTutorial : Component
{
    public const float LockSeconds = 0.5f;

    public VideoEnv? VEnv;
    public Toggle? toggle;
    public SpeechIcon? icon;
    public VideoPlayer? player;
    public GameObject? continueButton;

    private VideoPlayer? subscribedPlayer;

    protected override void OnEnable()
    {
        var bridge = ExerciseRoutes.Bridge();
        if (bridge != null && bridge.isEnabled)
        {
            icon?.gameObject.SetActive(true);
            bridge.ClearComands(icon);
            bridge.AddComand("COMAND_FORWARD", OnClick);
        }
        // One subscription per showing, dropped when the panel hides, so the guide is called back once.
        if (player != null)
        {
            player.loopPointReached += OnVideoEnd;
            subscribedPlayer = player;
        }
        StartRoutine(LockContinue());
    }

    protected override void OnDisable()
    {
        if (subscribedPlayer != null) subscribedPlayer.loopPointReached -= OnVideoEnd;
        subscribedPlayer = null;
    }

    private void OnVideoEnd(VideoPlayer _) => OnClick();

    private IEnumerator LockContinue()
    {
        var button = continueButton?.GetComponent<Button>();
        if (button == null) yield break;
        button.interactable = false;
        yield return new WaitForSeconds(LockSeconds);
        button.interactable = true;
    }

    public void OnClick()
    {
        if (toggle != null && toggle.isOn && DB.HasInstance)
            DB.Instance.UpdateSet("patients", new Dictionary<string, string> { ["adaptive_tutorial"] = "1" },
                new Dictionary<string, string> { ["id"] = User.id });
        gameObject.SetActive(false);
        if (VEnv != null) VEnv.AdaptiveTutorialEnded();
        else ExerciseRoutes.Walk.adaptiveTutorialEnded();
    }
}
