using System.Globalization;

namespace MiravonHome.Cardio;

/// <summary>
/// The heart-rate figures of the end views: the whole part of the mean of every sample, and the lowest and highest of
/// the samples that are not 0 (a 0 is a strap that was on but silent). Without such samples the extremes read "-", and
/// without any sample the average too: no made-up value stands in for a measurement.
/// </summary>
public static class CardioHeartFigures
{
    public const string None = "-";

    public static (string average, string min, string max) Of(IReadOnlyCollection<int> samples)
    {
        if (samples.Count == 0) return (None, None, None);
        string average = ((int)samples.Average()).ToString(CultureInfo.InvariantCulture);
        var beats = samples.Where(s => s != 0).ToList();
        if (beats.Count == 0) return (average, None, None);
        return (average, beats.Min().ToString(CultureInfo.InvariantCulture), beats.Max().ToString(CultureInfo.InvariantCulture));
    }
}
