/*
 * Runs a screen transition as a chain of routines. OnClick starts ZoomIn, which grows the circle
 * and then starts Logo; Logo plays its animation, waits for other code to set loaded, and starts
 * ZoomOut to shrink the circle.
 */
using System.Collections;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>A transition: a circle grows over the screen, a logo shows, turns and shrinks, and the circle shrinks away once <see cref="loaded"/> is set.</summary>
public class CrossFadeCircle : Component
{
    public bool loaded;
    public float speed = 0.4f;
    public Image? circle;
    public Image? logo;
    public float endZRot = 405;
    public float startRotation;
    public float duration = 2;
    public float t;

    protected override void Awake()
    {
        circle = GetComponent<Image>();
        if (logo != null)
        {
            logo.gameObject.SetActive(false);
            // The authored angle is kept so that the turn is added to it.
            startRotation = logo.transform.localEulerZ;
        }
    }

    public void OnClick() => StartRoutine(ZoomIn());

    /// <summary>
    /// X and Y change together, so the loops can test X alone.
    /// </summary>
    private static void AddScale(Component c, float d)
    {
        var s = c.transform.localScale;
        c.transform.localScale = new Vector3(s.X + d, s.Y + d, s.Z);
    }

    private IEnumerator ZoomIn()
    {
        while (circle != null && circle.transform.localScale.X < 10)
        {
            // The step is per frame, not per second: growing from 0 to 10 at 0.4 takes about 25
            // frames.
            AddScale(circle, speed);
            yield return null;
        }
        yield return new WaitForSeconds(0.5f);
        StartRoutine(Logo());
    }

    private IEnumerator Logo()
    {
        if (logo == null) yield break;
        logo.gameObject.SetActive(true);
        while (logo.transform.localScale.X < 0.75f)
        {
            AddScale(logo, 0.1f);
            yield return null;
        }
        while (t < 1)
        {
            // Unlike the scaling, the turn is timed in seconds. The cap at 1 makes it end exactly
            // endZRot past the start, by default one full turn plus 45 degrees.
            t = Math.Min(1, t + Time.deltaTime / duration);
            logo.transform.localEulerZ = startRotation + endZRot * t;
            yield return null;
        }
        while (logo.transform.localScale.X > 0)
        {
            AddScale(logo, -0.1f);
            yield return null;
        }
        // Polled once a frame; if loading has already finished, the circle starts shrinking
        // without a wait.
        logo.gameObject.SetActive(false);
        while (!loaded) yield return null;
        StartRoutine(ZoomOut());
    }

    private IEnumerator ZoomOut()
    {
        while (circle != null && circle.transform.localScale.X > 0)
        {
            AddScale(circle, -speed);
            yield return null;
        }
    }
}
