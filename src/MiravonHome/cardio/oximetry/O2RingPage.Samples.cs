using System.Text.Json.Serialization;

namespace MiravonHome.Cardio;

public partial class O2RingPage
{
    /// <summary>
    /// The samples of one measure of a run: every sample, the work samples (those taken while the current phase's
    /// intensity is above 0), the seconds spent in each intensity's heart-rate range and the seconds out of range.
    /// </summary>
    public sealed class Samples
    {
        public List<int> samples = new();
        public List<int> work_samples = new();
        public float[] seconds_in_range_for_intensity = Array.Empty<float>();
        public float seconds_out_of_range;

        [JsonIgnore]
        public O2RingPage? page;

        public Samples(O2RingPage? page) => this.page = page;

        public void Add(int sample)
        {
            samples.Add(sample);
            if (page != null && page.CurrentIntensity > 0) work_samples.Add(sample);
        }
    }
}
