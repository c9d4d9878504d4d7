using System.Collections;
using System.Numerics;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>
/// A counter from 0 to 100 on rolling digit reels (units, tens, hundreds) whose digits stand 245 px apart; it rolls
/// one step every 0.05 s. The units reel recycles its digits, moving the one two below the shown digit up by ten,
/// so that it never runs out.
/// </summary>
public class ProgressNumbers : Component
{
    public const float DigitStep = 245;

    public int overallProgress;
    public Transform? hNumber;
    public Transform? decimalNumber;
    public Transform? unitNumber;

    public int currentUnit => overallProgress < 10 ? overallProgress : overallProgress % 10;
    public int currentDecimal => overallProgress < 10 ? 0 : overallProgress / 10;
    public int unitToMove => (currentUnit + 8) % 10;
    public bool finished => overallProgress == 100;

    protected override void OnEnable() => overallProgress = 0;

    public void IncrementToLimit(int limit)
    {
        if (overallProgress < 100) StartRoutine(Count(limit));
    }

    private IEnumerator Count(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            if (overallProgress >= 100) continue;
            overallProgress++;
            Roll(overallProgress);
            yield return new WaitForSeconds(0.05f);
        }
    }

    private static void Move(Transform? t, float dy)
    {
        if (t != null) t.localPosition += new Vector3(0, dy, 0);
    }

    private void Roll(int p)
    {
        if (p > 9 && p % 10 == 0)
        {
            if (p >= 96) hNumber?.gameObject.SetActive(true);
            Move(decimalNumber, -DigitStep);
            if (p >= 100) Move(hNumber, -DigitStep);
        }
        if (p >= 2 && p <= 92 && unitNumber != null && unitToMove < unitNumber.childCount)
            Move(unitNumber.GetChild(unitToMove), DigitStep * 10);
        Move(unitNumber, -DigitStep);
    }
}
