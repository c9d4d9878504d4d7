using System.Collections;
using System.Numerics;
using Platform.Physics2D;

namespace MiravonHome.Games.Flowers;

/// <summary>The callback of one step of work.</summary>
public delegate void CallisioCallBackDelegate();

/// <summary>
/// The vase: a swing of the tool into its mouth is one step, and the next one counts only once the tool has been
/// back out to the reset trigger; its dig marks and the three flowers (for stages of one, two and three swings).
/// </summary>
public class Vase : Component, ITriggerHandler2D
{
    public const string ResetName = "vaseResetCollider";
    /// <summary>How high each flower stands once grown (local units).</summary>
    public static readonly float[] TopHeights = { 2, 1.7f, 0.8f };

    public CallisioCallBackDelegate? collisionCallbackListener;
    public GameObject?[] digs = Array.Empty<GameObject?>();
    public GameObject?[] resFlowers = Array.Empty<GameObject?>();
    public BoxCollider2D? trigger, resetTrigger;
    public int steps;

    protected override void OnEnable()
    {
        removeAllDigs();
        hideAllFlowers();
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.name != FlowersGameManager.ToolColliderName) return;
        Touched();
    }

    /// <summary>The tool touched the vase's mouth or the reset trigger: a step when the mouth was armed; then each
    /// of the two is armed in turn.</summary>
    public void Touched()
    {
        if (trigger != null && trigger.enabled)
        {
            steps++;
            collisionCallbackListener?.Invoke();
        }
        if (trigger != null) trigger.enabled = !trigger.enabled;
        if (resetTrigger != null) resetTrigger.enabled = !resetTrigger.enabled;
    }

    public void setDig(int digsNumber)
    {
        removeAllDigs();
        for (int i = 0; i <= digsNumber && i < digs.Length; i++) digs[i]?.SetActive(true);
    }

    public void removeAllDigs()
    {
        foreach (var d in digs) d?.SetActive(false);
    }

    public void hideAllFlowers()
    {
        foreach (var f in resFlowers)
        {
            if (f == null) continue;
            f.transform.localPosition = new Vector3(2, -2, 0);
            f.transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);
            f.SetActive(false);
        }
    }

    public IEnumerator showFlower(int flowerIndex, float timeMax)
    {
        hideAllFlowers();
        int i = Math.Clamp(flowerIndex, 1, resFlowers.Length) - 1;
        var flower = i >= 0 && i < resFlowers.Length ? resFlowers[i] : null;
        if (flower == null) yield break;
        flower.SetActive(true);
        float top = TopHeights[Math.Min(i, TopHeights.Length - 1)];
        for (float t = 0; t < timeMax - 1; t += Time.deltaTime)
        {
            float k = t / timeMax;
            var s = flower.transform.localScale;
            var p = flower.transform.localPosition;
            flower.transform.localScale = Vector3.Lerp(s, Vector3.One, k);
            flower.transform.localPosition = new Vector3(p.X, p.Y + (top - p.Y) * k, p.Z);
            yield return null;
        }
        flower.transform.localPosition = new Vector3(2, top, 0);
        yield return new WaitForSeconds(1);
        hideAllFlowers();
        removeAllDigs();
    }
}
