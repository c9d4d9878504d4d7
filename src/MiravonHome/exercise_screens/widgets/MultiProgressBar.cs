namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>A fill bar with three stars ("star1" to "star3") earned at thirds of the bar, counted in <see cref="stars"/>.</summary>
public class MultiProgressBar : ProgressBar
{
    public int levels;
    public int stars;

    public override void onCreated()
    {
        base.onCreated();
        levels = transform.Children.Count(c => c.gameObject.name.Contains("star"));
    }

    public override void setValue(float v)
    {
        v = Math.Clamp(v, 0, 1);
        SetBar(v);
        int earned = v >= 1 ? 3 : levels > 0 && v >= 2f / levels ? 2 : levels > 0 && v >= 1f / levels ? 1 : 0;
        stars = earned;
        for (int k = 1; k <= 3; k++)
            if (Img("star" + k) is { } s) s.sprite = k <= earned ? Earned : Empty;
    }
}
