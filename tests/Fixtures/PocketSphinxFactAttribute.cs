using Platform.Speech;
using Xunit;

namespace Fixtures;

/// <summary>A test of the offline recogniser: skipped, saying why, on a machine without pocketsphinx.</summary>
public sealed class PocketSphinxFactAttribute : FactAttribute
{
    public PocketSphinxFactAttribute()
    {
        if (!KeywordSpotter.IsAvailable)
            Skip = "pocketsphinx is not installed (Debian packages libpocketsphinx3 and pocketsphinx-en-us): the offline recogniser is not tested here";
    }
}
