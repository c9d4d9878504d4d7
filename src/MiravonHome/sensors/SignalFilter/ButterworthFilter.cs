using System.Numerics;

namespace MiravonHome.Sensors.SignalFilter;

/// <summary>A stateful Butterworth low-pass over a stream of samples: its buffers carry over between calls of <see cref="Filter"/>.</summary>
public class ButterworthFilter
{
    private readonly int order;
    /// <summary>Cutoff frequency divided by the sample rate.</summary>
    private readonly double cutoff;
    private readonly double[] aCoefficients;
    private readonly double[] bCoefficients;
    // Last inputs and outputs, newest first.
    private readonly double[] inputBuffer;
    private readonly double[] outputBuffer;

    public ButterworthFilter(int order, double cutoff, double sampleRate)
    {
        this.order = order;
        this.cutoff = cutoff / sampleRate;
        aCoefficients = new double[order];
        bCoefficients = new double[order + 1];
        inputBuffer = new double[order];
        outputBuffer = new double[order];
        ComputeCoefficients();
    }

    /// <summary>
    /// The Butterworth low-pass of <see cref="order"/> at <see cref="cutoff"/> by the bilinear transform with
    /// pre-warping: the analogue poles on the unit circle's left half, scaled by ω = tan(π · cutoff), mapped to
    /// z = (1 + ωp)/(1 − ωp); all zeros at z = −1; the gain makes a constant pass unchanged. aCoefficients holds
    /// a1 … an of the denominator (a0 = 1), bCoefficients b0 … bn.
    /// </summary>
    public void ComputeCoefficients()
    {
        double omega = Math.Tan(Math.PI * cutoff);
        var den = new Complex[order + 1];
        den[0] = Complex.One;
        for (int k = 0; k < order; k++)
        {
            var p = Complex.Exp(new Complex(0, Math.PI * (2 * k + order + 1) / (2 * order)));
            var z = (1 + omega * p) / (1 - omega * p);
            for (int i = k + 1; i >= 1; i--) den[i] -= z * den[i - 1];
        }
        double sumA = 0, sumB = 0;
        for (int i = 0; i <= order; i++)
        {
            sumA += den[i].Real;
            sumB += Binomial(order, i);
        }
        double gain = sumA / sumB;
        for (int i = 0; i < order; i++) aCoefficients[i] = den[i + 1].Real;
        for (int i = 0; i <= order; i++) bCoefficients[i] = gain * Binomial(order, i);
    }

    private static double Binomial(int n, int k)
    {
        double r = 1;
        for (int i = 1; i <= k; i++) r = r * (n - k + i) / i;
        return r;
    }

    public double[] Filter(double[] input)
    {
        var output = new double[input.Length];
        for (int n = 0; n < input.Length; n++)
        {
            double s = input[n];
            double y = bCoefficients[0] * s;
            for (int j = 0; j < order; j++) y += bCoefficients[j + 1] * inputBuffer[j] - aCoefficients[j] * outputBuffer[j];
            for (int j = order - 1; j > 0; j--)
            {
                inputBuffer[j] = inputBuffer[j - 1];
                outputBuffer[j] = outputBuffer[j - 1];
            }
            if (order > 0)
            {
                inputBuffer[0] = s;
                outputBuffer[0] = y;
            }
            output[n] = y;
        }
        return output;
    }
}
