using System.Numerics;
using Platform.Physics2D;
using Platform.Ui;

namespace MiravonHome.Games.Rabbit;

/// <summary>
/// The rabbit: tells the manager of the nest, the bends, the carrots and the traps it touches (a bend and the nest
/// once: their collider is switched off), and faces the way it hops.
/// </summary>
public class RabbitActor : Component, ITriggerHandler2D
{
    public delegate void CallisioCallBackDelegate();
    public delegate void CallisioCallBackDelegate1(Collider2D trap);

    public CallisioCallBackDelegate? carrotsCollCallback, bendsCollCallback, treeEndPointCollCallback;
    public CallisioCallBackDelegate1? hitTrapCallback;
    public Sprite? left_rabbit_image, right_rabbit_image, front_rabbit_image, back_rabbit_image;
    public float prevPosX, prevPosY;
    public float minOffset = 0.02f;
    /// <summary>What the rabbit's animator would hold: whether it hops this frame, and its way (0 left, 1 right, 2 up, 3 down).</summary>
    public bool moving;
    public int direction = 1;

    protected override void Start() => TakePosition();

    private void TakePosition()
    {
        var p = transform.position;
        prevPosX = p.X;
        prevPosY = p.Y;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        string name = other.gameObject.name;
        if (name == "treeEndPoint")
        {
            other.enabled = false;
            treeEndPointCollCallback?.Invoke();
        }
        else if (name.StartsWith("bend", StringComparison.Ordinal))
        {
            other.enabled = false;
            bendsCollCallback?.Invoke();
        }
        else if (name.StartsWith("carrot", StringComparison.Ordinal))
        {
            other.gameObject.SetActive(false);
            carrotsCollCallback?.Invoke();
        }
        else if (name.StartsWith("trap", StringComparison.Ordinal)) hitTrapCallback?.Invoke(other);
    }

    protected override void Update()
    {
        var p = transform.position;
        float dx = p.X - prevPosX, dy = p.Y - prevPosY;
        prevPosX = p.X;
        prevPosY = p.Y;
        moving = false;
        if (dx > minOffset) Face(1, right_rabbit_image);
        else if (dx < -minOffset) Face(0, left_rabbit_image);
        else if (dy > minOffset) Face(2, back_rabbit_image);
        else if (dy < -minOffset) Face(3, front_rabbit_image);
        // A small hop while it moves.
        if (GetComponent<SpriteRenderer>() is { } r)
            r.size = new Vector2(1.3f, 1.3f) * (moving ? 1 + 0.06f * MathF.Abs(MathF.Sin(Time.time * 12)) : 1);
    }

    private void Face(int d, Sprite? sprite)
    {
        moving = true;
        direction = d;
        if (sprite != null && GetComponent<SpriteRenderer>() is { } r) r.sprite = sprite;
    }

    public void ResetDirection(int dirValue)
    {
        TakePosition();
        direction = dirValue;
        if (dirValue == 1 && right_rabbit_image != null && GetComponent<SpriteRenderer>() is { } r) r.sprite = right_rabbit_image;
    }
}
