/*
 * Measures the texts of the Balls screens at several window sizes and languages, asking TextFit
 * for texts with problems or in too small a size. Sized builds on BallsPlay and opens the scene
 * for one language and size; its Run walks from the how-to-play through the countdown into play,
 * while Steps gives the choice page two steps to settle. Each case owns its scene and disposes of
 * it at the end.
 */
using MiravonHome.Frame;
using MiravonHome.Games.Balls;
using MiravonHome.Tests.Frame;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Balls;

/// <summary>The Balls' screens at every window size, each in another language.</summary>
public class BallsSizeTests
{
    private sealed class Sized : BallsPlay
    {
        public Sized(string language, int width, int height) : base(language, new System.Numerics.Vector2(width, height)) { }

        public void Run()
        {
            var g = Choose("Balls-G");
            Assert.Equal("Balls", g.name);
            var tutorial = HowTo;
            string shown = "";
            for (int pop = 0; pop < tutorial.popUps.Length; pop++)
            {
                // The pop-up is forced by its index instead of being earned by movements; the step
                // lets the card show it before its texts are measured.
                tutorial.wait = true;
                tutorial.popUpIndex = pop;
                host.Rt.Steps(1);
                Assert.True(tutorial.popUps[pop]!.activeInHierarchy);
                Assert.Equal(Array.Empty<string>(), TextFit.Problems());
                Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
                shown += tutorial.popUps[pop]!.GetComponent<Text>()!.text;
            }
            // The texts of the pop-ups are gathered first, so one left in English is found by the
            // word basket. English locales are told by their prefix and exempted.
            if (!I18nMgr.instance.currentLocale!.StartsWith("en")) Assert.DoesNotContain("basket", shown);
            tutorial.wait = false;
            Helper.Find("BallsSkipTutorial")!.GetComponent<Button>()!.onClick.Invoke();
            // Half a second after the skip the countdown must be up; five more seconds carry it
            // into play, and the texts are measured in both states.
            Frames(0, 0.5f);
            Assert.True(Mgr.countdownPanel!.activeSelf);
            Assert.Equal(Array.Empty<string>(), TextFit.Problems());
            Frames(0, 5);
            Assert.True(Mgr.initialized);
            Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        }

        public void Steps() => host.Rt.Steps(2);
    }

    [Theory]
    [InlineData(1024, 600, "en")]
    [InlineData(1366, 768, "de")]
    [InlineData(1920, 1080, "el")]
    [InlineData(2560, 1440, "zh")]
    [InlineData(800, 1000, "fr")]
    [InlineData(1024, 600, "sl")]
    [InlineData(1366, 768, "es")]
    [InlineData(1920, 1080, "it")]
    public void The_how_to_play_card_the_countdown_and_the_play_keep_their_texts_whole_and_apart(int width, int height, string language)
    {
        using var play = new Sized(language, width, height);
        play.Run();
    }

    [Theory]
    [InlineData(1366, 768, "el")]
    [InlineData(1024, 600, "zh")]
    [InlineData(800, 1000, "de")]
    [InlineData(2560, 1440, "sl")]
    public void The_games_choice_with_the_balls_card_keeps_its_texts_whole(int width, int height, string language)
    {
        using var play = new Sized(language, width, height);
        play.Steps();
        Assert.True(Helper.Find("BallsCodeBalls-P")!.activeInHierarchy);
        Assert.True(Helper.Find("BallsCodeBalls-G")!.activeInHierarchy);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
    }
}
