using System.Numerics;
using Platform.Graphics;
using Platform.Input;
using Platform.Tests.Ui;
using Platform.Ui;
using UInput = Platform.Input.Input;

namespace Platform.Tests.Input;

public class QuickClickTests
{
    /// <summary>
    /// Polls of one button: raw clicks seen since the last poll, the window's held state and whether the window saw a
    /// press or release edge; the held states reported, as a string of 0 and 1.
    /// </summary>
    [Theory]
    // A click between two polls: a press of one frame, one frame late (the next poll confirms the window saw nothing).
    [InlineData("1,0,0 0,0,0 0,0,0 0,0,0", "0100")]
    // The window saw the press itself: nothing added, the press is taken once.
    [InlineData("1,1,1 0,1,0 0,0,1 0,0,0", "1100")]
    // The raw source saw a whole click the window sees a poll later as held: not added either.
    [InlineData("1,0,0 0,1,1 0,0,1 0,0,0", "0100")]
    // The window saw only the release edge of a press it missed: no second press.
    [InlineData("1,0,1 0,0,0 0,0,0", "000")]
    // Two quick clicks in two polls in a row: each one taken, each with its release.
    [InlineData("1,0,0 1,0,0 0,0,0 0,0,0 0,0,0", "01010")]
    // A real press right after the synthetic one: released first, then held.
    [InlineData("1,0,0 0,0,0 0,1,1 0,1,0 0,0,1", "01010")]
    public void A_click_between_two_polls_is_one_press_of_one_frame_and_a_seen_press_is_never_doubled(string polls, string reported)
    {
        var q = new QuickClicks();
        var got = string.Concat(polls.Split(' ').Select(p =>
        {
            var v = p.Split(',').Select(int.Parse).ToArray();
            return q.Next(v[0], v[1] == 1, v[2] == 1) ? "1" : "0";
        }));
        Assert.Equal(reported, got);
    }

    /// <summary>A window backend whose polling missed the click: only the raw source has it.</summary>
    private sealed class MissedClickBackend : IInputBackend
    {
        public Vector2 Position;
        public int RawClicksNext;
        private readonly QuickClicks quick = new();

        public void Poll(InputFrame frame)
        {
            frame.MousePosition = Position;
            frame.MouseButtons[0] = quick.Next(RawClicksNext, held: false, edge: false);
            RawClicksNext = 0;
        }
    }

    [Fact]
    public void A_button_takes_a_click_the_window_s_polling_missed_exactly_once()
    {
        var kit = new UiTestKit(1280, 800);
        var img = kit.ImageBox(kit.Root, "OK", new RectF(100, 100, 300, 100));
        var button = img.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var backend = new MissedClickBackend { Position = kit.Px(250, 150) };
        UInput.backend = backend;
        kit.Rt.Steps(2);
        backend.RawClicksNext = 1;
        kit.Rt.Steps(6);
        Assert.Equal(1, clicks);
    }
}
