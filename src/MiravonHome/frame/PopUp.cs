using System.Collections;
using System.Numerics;

namespace MiravonHome.Frame;

/// <summary>
/// A banner that slides vertically from its resting height to <see cref="yHeightMax"/> in steps of <see cref="speed"/>
/// per frame, holds there 2 s and slides back unless <see cref="stay"/> is set. Several slides may run at once: starting
/// one does not stop another.
/// </summary>
public class PopUp : Component
{
    public const float StartDelay = 0.5f;
    public const float HoldSeconds = 2f;

    public bool stay;
    public float speed = 6;
    public float yHeightMax;
    public float yOriginHeight;

    protected override void OnEnable() => yOriginHeight = transform.localPosition.Y;

    public void showFromUp() => StartRoutine(popDown());
    public void showFromDown() => StartRoutine(popUp());
    public void upToOriginal() => StartRoutine(comeUp());
    public void downToOriginal() => StartRoutine(comeDown());

    private float y
    {
        get => transform.localPosition.Y;
        set => transform.localPosition = new Vector3(0, value, 0);
    }

    public IEnumerator popDown()
    {
        yield return new WaitForSeconds(StartDelay);
        while (y > yHeightMax)
        {
            y -= speed;
            yield return null;
        }
        yield return new WaitForSeconds(HoldSeconds);
        if (!stay) StartRoutine(comeUp());
    }

    public IEnumerator popUp()
    {
        yield return new WaitForSeconds(StartDelay);
        while (y < yHeightMax)
        {
            y += speed;
            yield return null;
        }
        yield return new WaitForSeconds(HoldSeconds);
        if (!stay) StartRoutine(comeDown());
    }

    public IEnumerator comeUp()
    {
        while (y < yOriginHeight)
        {
            y += speed;
            yield return null;
        }
    }

    public IEnumerator comeDown()
    {
        while (y > yOriginHeight)
        {
            y -= speed;
            yield return null;
        }
    }
}
