using System.Numerics;

namespace MiravonHome.Results;

/// <summary>
/// A seven-point line of a patient's last seven session days, coloured by score: the line's start colour at 100,
/// its end colour at 0. The dashboard asks it for a chosen patient; on the statistics screen it shows the signed-in one.
/// </summary>
public class MyGraph : Component
{
    public int[] values = new int[7];
    public LineRenderer? line;

    protected override void Start() => ClickedUsrBtnGraph(User.id);

    public void ClickedUsrBtnGraph(string uid)
    {
        GenerateValues(uid);
        Draw();
    }

    public void GenerateValues(string uid) => values = RetrieveData(uid);

    /// <summary>Seven values clamped to 0..100, oldest first; seven zeros without history.</summary>
    public static int[] RetrieveData(string uid)
    {
        var v = StatsFigures.SevenDays(StatRow.Read(uid));
        return v.Length == 0 ? new int[7] : v.Select(x => Math.Clamp(x, 0, 100)).ToArray();
    }

    public void Draw()
    {
        var lr = line ?? GetComponent<LineRenderer>();
        if (lr == null) return;
        int n = values.Length;
        if (n < 2) return;
        var size = lr.rectTransform.rect.size;
        var positions = new Vector2[n];
        var colours = new GradientColorKey[n];
        var alphas = new GradientAlphaKey[n];
        Color start = lr.startColor, end = lr.endColor;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / (n - 1);
            positions[i] = new Vector2(t * size.X, values[i] / 100f * size.Y);
            colours[i] = new GradientColorKey(Color.Lerp(start, end, 1 - values[i] / 100f) with { a = 1 }, t);
            alphas[i] = new GradientAlphaKey(1, (float)(i + 1) / (n - 1));
        }
        var g = new Gradient();
        g.SetKeys(colours, alphas);
        lr.SetPositions(positions);
        lr.colorGradient = g;
    }
}
