using Platform.Ui;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>A needle ("needle") turned by a value 0..1 from -80° to +80°; the sign of the value is ignored.</summary>
public class Gauge : Widget
{
    public ComponentCollector<Image>? images;
    public float visualLimit;

    public override void onCreated()
    {
        base.onCreated();
        images = new ComponentCollector<Image>(this, true);
        setValue(0);
        visualLimit = 10;
    }

    public void setValue(float value)
    {
        float c = Math.Clamp(MathF.Abs(value), 0, 1);
        if (images != null && images.comps.TryGetValue("needle", out var needle))
            needle.transform.localEulerZ = visualLimit - 90 + c * (180 - 2 * visualLimit);
    }
}
