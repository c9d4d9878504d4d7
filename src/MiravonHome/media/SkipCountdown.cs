/*
 * Runs a countdown that a spoken word can cancel: CoutdownAndSkip shows the number and waits a
 * second per step, while OnEnable binds the word to EnableStop. The two meet in the stop field,
 * which the routine reads after each wait.
 */
using System.Collections;
using Platform.Ui;

namespace MiravonHome.Media;

/// <summary>A countdown before an automatic step that the patient can halt by saying the stop word: while it shows,
/// the stop word is the only voice command.</summary>
public class SkipCountdown : Component
{
    public SpeechIcon? SpeechIcon;
    public Text? countdown;
    public bool stop;

    private static AndroidBridge? Bridge => Helper.Find(AndroidBridgeUtils.ANDROIDBRIDGE_GO_NAME)?.GetComponent<AndroidBridge>();

    protected override void OnEnable()
    {
        var bridge = Bridge;
        if (bridge == null || !bridge.isEnabled) return;
        bridge.ClearComands(SpeechIcon);
        bridge.AddComand("COMAND_STOP", EnableStop);
    }

    public void EnableStop() => stop = true;

    /// <summary>
    /// With count 3 the label shows 3, 2, 1, 0 and comand runs after three waits; zero or less runs
    /// it without waiting.
    /// </summary>
    public IEnumerator CoutdownAndSkip(Action comand, int count)
    {
        gameObject.SetActive(true);
        // Clears a stop left by an earlier countdown, which would end this one at its first check.
        stop = false;
        while (true)
        {
            if (countdown != null) countdown.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (stop)
            {
                Debug.Log("SPEECH RECOGNITION - Said stop");
                yield break;
            }
            if (count <= 0)
            {
                comand();
                // comand may have hidden this object already; a stop leaves it shown.
                if (gameObject.activeSelf) gameObject.SetActive(false);
                yield break;
            }
            count -= 1;
            if (stop)
            {
                Debug.Log("SPEECH RECOGNITION - Said stop");
                yield break;
            }
            yield return new WaitForSeconds(1f);
        }
    }
}
