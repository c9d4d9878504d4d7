using MiravonHome.Cardio;

namespace MiravonHome.Engine;

/// <summary>
/// An oximetry activity of the Sanvorix edition: it hands the session over to the oximetry page, which runs it and
/// sends its result. It has no logic, sensor or result of its own.
/// </summary>
public class SanvorixExercise : Activity
{
    public O2RingPage? page;

    public SanvorixExercise(string _code, O2RingPage? _page) : base(_code, null)
    {
        code = name = _code ?? "";
        page = _page;
    }

    public override Typology typology => Typology.SANVORIX;

    public override void start(bool visual)
    {
        if (page == null)
        {
            Debug.LogWarning("No oximetry page for the activity " + code);
            return;
        }
        page.exerciseCode = code;
        page.gameObject.SetActive(false);
        Helper.Find("PreWorkoutPanel")?.SetActive(true);
        Helper.Find("FirstRequestPanel")?.SetActive(true);
    }

    public override void stop(bool visual) => Debug.Log("Sanvorix plan finished");

    public override void reset(int _currSet) => page?.Restart();

    public override Experience GetExperience() => new(0, page?.exerciseTime ?? 0);

    public override float GetExperienceValue() => throw new NotImplementedException("An oximetry activity has no experience value of its own");

    public override void SendResult(Activity act, string session_id) =>
        throw new NotImplementedException("The oximetry page sends the result of an oximetry activity");

    public override float GetResultValue() => throw new NotImplementedException("An oximetry activity has no result value of its own");

    public override int stars() => 0;
    public override int score() => 0;
}
