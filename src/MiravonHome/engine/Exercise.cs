namespace MiravonHome.Engine;

/// <summary>A biofeedback exercise.</summary>
public class Exercise : Activity
{
    /// <summary>The index of the exercise's kind among the trophy typologies: 0 repetition, 2 stability.</summary>
    public int TrophyIndex => typology == Typology.STABILITY ? 2 : 0;
}
