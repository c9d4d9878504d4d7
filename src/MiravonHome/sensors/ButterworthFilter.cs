namespace MiravonHome.Sensors;

/// <summary>Zero-phase second-order low-pass over a whole series (one forward and one backward pass), in place.</summary>
public static class ButterworthFilter
{
    private const float PI = 3.1415927f;

    /// <summary>Filters <paramref name="indata"/> in place and returns it; the last sample keeps its value.</summary>
    public static float[]? Filter(float[]? indata, float deltaTimeinsec, float CutOff)
    {
        if (indata == null || CutOff == 0 || indata.Length == 0) return indata;
        int N = indata.Length, L = N - 1;

        var P = new float[N + 3];
        P[0] = P[1] = indata[0];
        for (int r = 0; r < L; r++) P[2 + r] = indata[r];
        P[L + 2] = P[L + 3] = indata[L];

        float wc = MathF.Tan(CutOff * PI / (1 / deltaTimeinsec));
        float k1 = 1.4142135f * wc;
        float k2 = wc * wc;
        float a = k2 / (1 + k1 + k2);
        float k3 = 2 * a / k2;
        float d = k3 - 2 * a;
        float e = 1 - 2 * a - k3;

        var Y = new float[N + 3];
        Y[0] = Y[1] = indata[0];
        for (int s = 2; s <= L + 1; s++) Y[s] = a * P[s] + 2 * a * P[s - 1] + a * P[s - 2] + d * Y[s - 1] + e * Y[s - 2];
        Y[L + 2] = Y[L + 3] = Y[L + 1];

        var Z = new float[L + 2];
        Z[L] = Y[L + 2];
        Z[L + 1] = Y[L + 3];
        for (int t = L - 1; t >= 0; t--) Z[t] = a * Y[t + 2] + 2 * a * Y[t + 3] + a * Y[t + 4] + d * Z[t + 1] + e * Z[t + 2];

        for (int i = 0; i < L; i++) indata[i] = Z[i];
        return indata;
    }
}
