/*
 * Drives the static Input class through a scripted HeadlessInput. Presses, moves and typed text
 * are queued on it and become visible with the next Step, which is one frame. Start has to come
 * first: it creates the runtime, installs a fresh backend and attaches Input.
 */
using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using UInput = Platform.Input.Input;

namespace Platform.Tests.Input;

public class InputTests
{
    private static (Runtime rt, HeadlessInput input) Start()
    {
        var rt = Runtime.CreateHeadless();
        // Input keeps its backend statically, so a new one per test keeps held keys from carrying
        // over.
        UInput.backend = new HeadlessInput();
        UInput.EnsureAttached();
        return (rt, UInput.Headless);
    }

    [Fact]
    public void The_mouse_is_the_first_touch_with_its_phases()
    {
        var (rt, input) = Start();
        var phases = new List<(TouchPhase, Vector2)>();
        // Frames without a touch add no entry: six frames run here, and the four in the middle are
        // recorded.
        void Frame() { rt.Step(); if (UInput.touchCount > 0) phases.Add((UInput.GetTouch(0).phase, UInput.GetTouch(0).position)); }
        input.MoveMouse(new Vector2(10, 20)); Frame();
        Assert.Equal(0, UInput.touchCount);
        input.PressMouse(); Frame();
        Assert.True(UInput.GetMouseButtonDown(0));
        Frame();
        Assert.False(UInput.GetMouseButtonDown(0));
        Assert.True(UInput.GetMouseButton(0));
        input.MoveMouse(new Vector2(15, 30)); Frame();
        // The change since the previous frame, from (10, 20) to (15, 30).
        Assert.Equal(new Vector2(5, 10), UInput.GetTouch(0).deltaPosition);
        // The touch still exists in the frame of the release, as Ended, and is gone in the next.
        input.ReleaseMouse(); Frame();
        Assert.True(UInput.GetMouseButtonUp(0));
        Frame();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, phases.Select(p => p.Item1));
        Assert.Equal(new Vector3(15, 30, 0), UInput.mousePosition);
        Assert.Equal(0, UInput.touchCount);
    }

    [Fact]
    public void A_lost_pointer_ends_the_touch_as_canceled()
    {
        var (rt, input) = Start();
        input.PressMouse(); rt.Step();
        // Like Ended, Canceled is reported for one frame before the touch disappears.
        input.CancelPointer(); rt.Step();
        Assert.Equal(TouchPhase.Canceled, UInput.GetTouch(0).phase);
        rt.Step();
        Assert.Equal(0, UInput.touchCount);
    }

    [Fact]
    public void Keys_are_down_for_one_frame_held_while_pressed_and_typed_text_arrives_once()
    {
        var (rt, input) = Start();
        input.PressKey(KeyCode.A);
        // Text arrives separately from keys: A is pressed too, yet inputString holds just these
        // two characters.
        input.TypeText("ä€");
        rt.Step();
        Assert.True(UInput.GetKeyDown(KeyCode.A));
        Assert.True(UInput.GetKey(KeyCode.A));
        Assert.Equal("ä€", UInput.inputString);
        rt.Step();
        Assert.False(UInput.GetKeyDown(KeyCode.A));
        Assert.True(UInput.GetKey(KeyCode.A));
        Assert.Equal("", UInput.inputString);
        input.ReleaseKey(KeyCode.A);
        rt.Step();
        Assert.True(UInput.GetKeyUp(KeyCode.A));
        Assert.False(UInput.GetKey(KeyCode.A));
        // A tap is press and release in one call, but they are reported in two successive frames
        // so that neither is lost.
        input.TapKey(KeyCode.Escape);
        rt.Step();
        Assert.True(UInput.GetKeyDown(KeyCode.Escape));
        rt.Step();
        Assert.True(UInput.GetKeyUp(KeyCode.Escape));
    }
}
