using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>The run of consecutive workout days as a row of circles (child 1 done, child 3 the last day) and a progress bar.</summary>
public class PatientWorkoutDays : Component
{
    public Image? Progress;
    public GameObject[] WOutCirclesGObjs = Array.Empty<GameObject>();

    public int Count { get; private set; }

    protected override void OnEnable()
    {
        Count = StatsFigures.WorkoutRun(StatRow.Read());
        for (int i = 0; i < WOutCirclesGObjs.Length; i++)
        {
            var t = WOutCirclesGObjs[i].transform;
            if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(i < Count);
            if (i + 1 == Count)
            {
                if (t.childCount > 3) t.GetChild(3).gameObject.SetActive(true);
                break;
            }
        }
        if (Progress != null) Progress.fillAmount = StatsFigures.WorkoutFill(Count);
    }
}
