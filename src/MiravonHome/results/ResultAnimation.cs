namespace MiravonHome.Results;

/// <summary>A panel that waits 2.5 s after it is shown and then slides sideways for 1 s with a cosine ease.</summary>
public class ResultAnimation : Component
{
    public const float firstStep = 2.5f, secondStep = 1f, speed = 350f;

    public int direction = 1;
    public double startTime;
    public System.Numerics.Vector3 startPos;

    protected override void OnEnable()
    {
        startTime = Time.time;
        startPos = transform.localPosition;
    }

    protected override void Update()
    {
        double e = Time.time - startTime;
        if (e < firstStep || e > firstStep + secondStep) return;
        double v = e - firstStep;
        float ease = (float)(Math.Cos(v * Math.PI + Math.PI) * 0.5 + 0.5);
        transform.localPosition = startPos with { X = startPos.X + ease * direction * speed };
    }
}
