using System.Collections;

namespace MiravonHome.Media;

/// <summary>The status icon of the speech recogniser: one object per status, the current one shown. A
/// "not recognised" stays at least 2 s: a change asked for meanwhile comes 2 s after it was asked for.</summary>
public class SpeechIcon : Component
{
    public enum SpeechSTATUS { LISTENING = 0, HEARING = 1, ELABORATION = 2, NOT_RECOGNIZED = 3, INACTIVE = 4 }

    public GameObject?[] statuses = Array.Empty<GameObject?>();
    public SpeechSTATUS curretStatus;

    public void ChangeStatus(SpeechSTATUS status)
    {
        Debug.Log(string.Format("SPEECH RECOGNITION - From {0}-{1} to {2}-{3}", (int)curretStatus, curretStatus, (int)status, status));
        if (curretStatus == SpeechSTATUS.NOT_RECOGNIZED && gameObject.activeInHierarchy)
        {
            StartRoutine(ApplyLater(status));
            return;
        }
        Apply(status);
    }

    private IEnumerator ApplyLater(SpeechSTATUS status)
    {
        yield return new WaitForSeconds(2f);
        Apply(status);
    }

    private void Apply(SpeechSTATUS status)
    {
        curretStatus = status;
        for (int i = 0; i < statuses.Length; i++)
            if (statuses[i] is { } s && IsAlive(s)) s.SetActive(i == (int)status);
    }

    public void Disable()
    {
        foreach (var s in statuses)
            if (s != null && IsAlive(s)) s.SetActive(false);
    }
}
