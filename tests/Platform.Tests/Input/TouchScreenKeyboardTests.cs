/*
 * Checks the on-screen keyboard through its static entry point: unsupported and inactive by
 * default, simulated once Emulated is set. The second test follows visible and status while a
 * newer keyboard takes over from an open one and is then closed through its active property.
 */
using Platform.Input;

namespace Platform.Tests.Input;

public class TouchScreenKeyboardTests
{
    [Fact]
    public void A_desktop_window_opens_no_keyboard()
    {
        var k = TouchScreenKeyboard.Open("", TouchScreenKeyboardType.Default, true, true);
        Assert.False(TouchScreenKeyboard.isSupported);
        Assert.False(k.active);
        Assert.False(TouchScreenKeyboard.visible);
    }

    [Fact]
    public void An_emulated_keyboard_is_visible_while_active_and_a_new_one_replaces_it()
    {
        // Emulated is static and outlives the test, so the finally block clears it and calls Reset
        // even when an assertion fails.
        TouchScreenKeyboard.Emulated = true;
        try
        {
            var first = TouchScreenKeyboard.Open("", TouchScreenKeyboardType.Default, true, true);
            Assert.True(first.active);
            Assert.True(TouchScreenKeyboard.visible);
            Assert.True(first.multiline);
            first.text = "Anna";
            Assert.Equal("Anna", first.text);
            var second = TouchScreenKeyboard.Open("x", TouchScreenKeyboardType.EmailAddress);
            Assert.False(first.active);
            Assert.Equal(TouchScreenKeyboard.Status.Canceled, first.status);
            Assert.True(TouchScreenKeyboard.visible);
            second.active = false;
            Assert.False(TouchScreenKeyboard.visible);
        }
        finally { TouchScreenKeyboard.Emulated = false; TouchScreenKeyboard.Reset(); }
    }
}
