/*
 * Shows a percentage as an image's fill with a handle turned to match, either at once or through a
 * routine that raises the fill frame by frame.
 */
using System.Collections;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>A round fill bar for a percentage with a handle at the end of the fill; its animation only fills upward.</summary>
public class CircularBar : Component
{
    public float fillValue;
    public Image? fillImage;
    public RectTransform? fillerHandler;

    public void fillBar(float _value, bool _animate)
    {
        fillValue = _value;
        if (!_animate)
        {
            if (fillImage != null) fillImage.fillAmount = _value / 100;
            // Negative angles follow the fill: 25 percent gives 0.25 and -90 degrees.
            if (fillerHandler != null) fillerHandler.localEulerZ = _value / 100 * -360;
            return;
        }
        StartRoutine(Fill(_value / 100));
    }

    private IEnumerator Fill(float target)
    {
        yield return new WaitForSeconds(0.2f);
        // Adds 0.01 per frame until the target is reached; a target at or below the current fill
        // changes nothing, though fillValue already holds it.
        while (fillImage != null && fillImage.fillAmount < target)
        {
            yield return new WaitForEndOfFrame();
            fillImage.fillAmount += 0.01f;
            if (fillerHandler != null) fillerHandler.localEulerZ = fillImage.fillAmount * -360;
        }
    }

    public void Reset()
    {
        fillValue = 0;
        if (fillImage != null) fillImage.fillAmount = 0;
        if (fillerHandler != null) fillerHandler.localEulerZ = 0;
    }
}
