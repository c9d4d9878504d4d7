/*
 * Pairs a side with its score list, which stays shared with the caller.
 */
namespace MiravonHome.Results;

/// <summary>Scores of one side.</summary>
public sealed class scoreSide
{
    public List<float> scores;
    public string side;

    public scoreSide(List<float> scores, string side)
    {
        this.scores = scores;
        this.side = side;
    }
}
