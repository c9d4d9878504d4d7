using System.Collections;
using System.Numerics;
using Platform.Physics2D;

namespace MiravonHome.Games.Colors;

/// <summary>
/// The hand cursor of the Colors board: resting on a lit button (a collider named "btn…") for
/// <see cref="timeToStayInMarker"/> presses it once; a further press needs the hand to leave and come back.
/// </summary>
public class Hand : Component, ITriggerHandler2D
{
    public delegate void CallisioCallBackDelegate();

    public CallisioCallBackDelegate? collisionCallbackListener;
    public float timeToStayInMarker = 0.05f;
    public float timeEnteredMarker;
    public bool inMarker;
    /// <summary>The button the hand last entered: leaving another one (the hand may cross two in one step) keeps the dwell.</summary>
    private Collider2D? marker;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.name.StartsWith("btn", StringComparison.Ordinal)) return;
        inMarker = true;
        marker = other;
        timeEnteredMarker = Time.time;
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (ReferenceEquals(other, marker)) inMarker = false;
    }

    protected override void Update()
    {
        if (!inMarker)
        {
            timeEnteredMarker = Time.time;
            return;
        }
        if (Time.time > timeEnteredMarker + timeToStayInMarker)
        {
            StartRoutine(pressHand(transform));
            inMarker = false;
            collisionCallbackListener?.Invoke();
        }
    }

    /// <summary>The press pulse: the scale shrinks for the first half of 0.2 s and grows back in the second.</summary>
    public static IEnumerator pressHand(Transform target)
    {
        const float duration = 0.2f, rate = 0.3f;
        var before = target.localScale;
        for (float t = 0; t < duration; t += Time.deltaTime)
        {
            float d = Time.deltaTime * rate * (t / duration < 0.5f ? -1 : 1);
            if (!EngineObject.IsAlive(target)) yield break;
            target.localScale += new Vector3(d, d, d);
            yield return null;
        }
        if (EngineObject.IsAlive(target)) target.localScale = before;
    }
}
