/*
 * Runs the StartCountdown routine on a bare component in steps of 0.05 s and looks at its card
 * just before and after each change. The card appears after the 0.5 s delay, stays for
 * StartCountdown.Shown seconds and goes as play starts.
 */
using MiravonHome.Games;
using Platform.Scenes;

namespace MiravonHome.Tests.Games;

public class StartCountdownTests
{
    private sealed class Host : Component { }

    [Fact]
    public void The_card_comes_up_after_the_delay_and_play_starts_once_as_it_goes()
    {
        using var rig = new GameRig();
        var card = new GameObject("CountdownCard");
        card.SetActive(false);
        int shown = 0, started = 0;
        new GameObject("Manager").AddComponent<Host>().StartRoutine(StartCountdown.Run(card, 0.5f, () => started++, () => shown++));
        const float dt = 0.05f;
        // The small tolerance absorbs the rounding that builds up in the added steps, which could
        // otherwise cause one step too many.
        void StepTo(float seconds, ref float at) { for (; at < seconds - 1e-4f; at += dt) rig.Rt.Step(dt); }
        float t = 0;
        StepTo(0.4f, ref t);
        Assert.False(card.activeSelf);
        StepTo(0.7f, ref t);
        Assert.True(card.activeSelf);
        Assert.Equal((1, 0), (shown, started));
        StepTo(0.5f + StartCountdown.Shown - 0.2f, ref t);
        Assert.True(card.activeSelf);
        Assert.Equal(0, started);
        StepTo(0.5f + StartCountdown.Shown + 0.3f, ref t);
        Assert.False(card.activeSelf);
        // Running on to 8 s shows that neither callback fires a second time.
        StepTo(8, ref t);
        Assert.Equal((1, 1), (shown, started));
    }
}
