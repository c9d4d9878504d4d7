namespace MiravonHome.Sensors.SignalFilter;

/// <summary>A stateful low-pass over a stream of samples: its buffers carry over between calls of <see cref="Filter"/>.</summary>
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

    public void ComputeCoefficients()
    {
        double omega = Math.Tan(Math.PI * cutoff);
        for (int i = 0; i < order; i++)
        {
            double theta = (2 * i + 1) * Math.PI / (2 * order);
            aCoefficients[i] = 1 - Math.Sin(theta) / (omega + Math.Cos(theta));
        }
        bCoefficients[0] = Math.Pow(omega, order);
        for (int i = 0; i < order; i++)
        {
            double theta = (2 * i + 1) * Math.PI / (2 * order);
            bCoefficients[i + 1] = (omega - Math.Sin(theta) / (omega + Math.Cos(theta))) * aCoefficients[i] * Math.Pow(omega, order - i - 1);
        }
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
