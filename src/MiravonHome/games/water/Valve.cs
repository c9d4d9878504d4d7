using System.Collections;
using System.Numerics;
using Platform.Graphics;
using Platform.Ui;

namespace MiravonHome.Games.Water;

/// <summary>
/// A valve of one liquid: its handle turns, it is highlighted while it is the one to turn and swells and settles when
/// the turn passes to it. On the falling liquid, the level markers and the glass's layers it only tags the liquid.
/// </summary>
public class Valve : Component
{
    public GameObject? hintObject, rotationValve;
    public Sprite?[] sprites = new Sprite?[2];
    public WaterGameManager.Liquid? liquid;
    public WaterGameManager? mgr;

    private Routine? changing;

    public void highlight(bool on)
    {
        hintObject?.SetActive(on);
        transform.localScale = on ? transform.localScale * 1.1f : Vector3.One;
        if (rotationValve?.GetComponent<SpriteRenderer>() is { } r)
        {
            r.color = r.color with { a = on ? 1 : 0.2f };
            r.sprite = on ? sprites[0] : sprites[1];
        }
    }

    public void valveChanged()
    {
        // One hand-over at a time: a second one starts afresh.
        StopRoutine(changing);
        changing = StartRoutine(changingValve());
    }

    public IEnumerator changingValve()
    {
        hintObject?.SetActive(false);
        if (mgr != null) mgr.canRotate = false;
        while (transform.localScale.X <= 1.6f)
        {
            transform.localScale += new Vector3(0.01f);
            yield return null;
        }
        yield return new WaitForSecondsRealtime(0.25f);
        while (transform.localScale.X > 1)
        {
            transform.localScale -= new Vector3(0.1f);
            yield return null;
        }
        hintObject?.SetActive(true);
        yield return new WaitForSecondsRealtime(0.5f);
        if (mgr != null) mgr.canRotate = true;
    }
}
