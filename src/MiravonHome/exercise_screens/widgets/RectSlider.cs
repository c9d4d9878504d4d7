/*
 * setParent records the start position, and the position methods compute an offset from it, so the
 * marker never accumulates drift from one call to the next. Increase and Decrease form a separate
 * highlight: they flip the increasing flag, change the graph's line thickness and start the Grow
 * or Shrink coroutine. Those coroutines watch the same flag, so flipping it ends the opposite one.
 */
using System.Collections;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>
/// A marker that slides from its start position along <see cref="slideDirection"/> in proportion to a value: -1..1
/// spans its parent's length. Inert until <see cref="setParent"/>.
/// </summary>
public class RectSlider : Widget
{
    public Vector2 slideDirection = new(0, 1);
    public bool IsHorizontal;
    public Image? externalImage;
    public Image? internalImage;

    public RectTransform? parentRect;
    public RectTransform? myRectTr;
    public Vector2 startPosition;
    public bool forcedLimit;
    public bool increasing;
    public float increaseExternal = 3;

    /// <summary><paramref name="parent"/> (the graph the slider follows) is not consulted: the slider's own parent gives the length.</summary>
    public void setParent(GameObject? parent, bool _forcedLimit)
    {
        parentRect = transform.parent as RectTransform;
        myRectTr = RectTransform.Of(gameObject);
        // The current position becomes the zero point, so calling this again after the marker has
        // moved shifts all later positions.
        startPosition = myRectTr.anchoredPosition;
        forcedLimit = _forcedLimit;
    }

    private float Length(bool width) =>
        parentRect == null ? 0 : width || IsHorizontal ? parentRect.rect.width : parentRect.rect.height;

    public void setPosition(float perc, bool width, float offset)
    {
        if (myRectTr == null) return;
        // Half the length is used because perc runs to both sides of the start: with a parent 400
        // high, direction (0, 1) and perc 0.5, the marker sits 100 above it.
        myRectTr.anchoredPosition = startPosition + slideDirection * Length(width) * 0.5f * perc;
    }

    /// <summary>The world height at which <see cref="setPosition"/> would put the slider; nothing moves.</summary>
    public float GetPosition(float perc, bool width, float offset)
    {
        if (myRectTr == null) return transform.position.Y;
        var keep = myRectTr.anchoredPosition;
        // The marker is moved for a moment so that its transform works out the world height, then
        // put back before returning.
        myRectTr.anchoredPosition = startPosition + slideDirection * Length(width) * 0.5f * perc;
        float y = myRectTr.position.Y;
        myRectTr.anchoredPosition = keep;
        return y;
    }

    public void setPosition_Mean(float perc, float startX, float EndX)
    {
        if (myRectTr == null) return;
        // Only the difference of the two ends counts: 100 to 300 at perc 0.25 gives 50 along
        // slideDirection from the start position.
        myRectTr.anchoredPosition = startPosition + slideDirection * (EndX - startX) * Math.Clamp(perc, 0, 1);
    }

    public void Increase(Graph graph)
    {
        // Repeated calls while already highlighted do nothing, so coroutines do not pile up.
        if (increasing) return;
        externalImage?.gameObject.SetActive(true);
        increasing = true;
        StartRoutine(Grow());
        graph.m_LineThickness = 16;
    }

    public void Decrease(Graph graph)
    {
        if (!increasing) return;
        if (externalImage != null)
        {
            externalImage.gameObject.SetActive(false);
            externalImage.color = externalImage.color with { a = 1 };
            externalImage.transform.localScale = Vector3.One;
        }
        increasing = false;
        StartRoutine(Shrink());
        graph.m_LineThickness = 8;
    }

    private static void Scale(Image i, float s) => i.transform.localScale = new Vector3(s, s, 1);

    private IEnumerator Grow()
    {
        // The inner image gains 0.5 of scale per second, so going from 1 to 2 takes about 2
        // seconds, and that also limits how long the outer image pulses.
        while (increasing && internalImage != null && internalImage.transform.localScale.X < 2)
        {
            float dt = Time.deltaTime;
            if (externalImage != null)
            {
                float s = externalImage.transform.localScale.X;
                // increaseExternal is the scale at which the pulse turns. Starting at 3, the outer
                // image grows to 3, the limit drops to 1 and it shrinks; once below 1 the limit
                // becomes 2, so later swings run between about 1 and 2.
                if (s < increaseExternal)
                {
                    s += 3 * dt;
                    if (increaseExternal <= 1) increaseExternal = 2;
                }
                else
                {
                    s -= 3 * dt;
                    if (increaseExternal >= 2) increaseExternal = 1;
                }
                Scale(externalImage, s);
                externalImage.color = externalImage.color with { a = Math.Max(0, externalImage.color.a - 0.5f * dt) };
            }
            Scale(internalImage, internalImage.transform.localScale.X + 0.5f * dt);
            yield return null;
        }
    }

    private IEnumerator Shrink()
    {
        while (!increasing && internalImage != null && internalImage.transform.localScale.X > 1)
        {
            // Max makes the last step land exactly on 1, which ends the loop.
            Scale(internalImage, Math.Max(1, internalImage.transform.localScale.X - 2 * Time.deltaTime));
            yield return null;
        }
    }
}
