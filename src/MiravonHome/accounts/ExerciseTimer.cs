namespace MiravonHome.Accounts;

/// <summary>The timing profile of an exercise of the catalogue.</summary>
public class ExerciseTimer
{
    public float rest_init;
    public float trans_up_1;
    public float work_1;
    public float trans_down_1;
    public float rest_1;
    public float trans_up_2;
    public float work_2;
    public float trans_down_2;
    public float rest_2;
}
