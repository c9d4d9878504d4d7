namespace MiravonHome.ExerciseScreens;

/// <summary>What the pause modal asks of the warm-up and cool-down pages.</summary>
public interface IWarmUpCoolDownPage
{
    /// <summary>Whether the page's video was playing when the pause opened; cleared to replay from the start.</summary>
    bool videoPlayingBeforePause { get; set; }
    /// <summary>The page's own pause (opens the pause modal).</summary>
    void pause();
    /// <summary>The page's ending routine: it moves on to what follows it.</summary>
    void nextPage();
}
