using System.Numerics;

namespace Platform.Input;

/// <summary>One finger (or the mouse) on the screen this frame; positions in pixels with y up from the bottom-left.</summary>
public struct Touch
{
    public int fingerId { get; set; }
    public Vector2 position { get; set; }
    public Vector2 deltaPosition { get; set; }
    public Vector2 rawPosition { get; set; }
    public TouchPhase phase { get; set; }
    public int tapCount { get; set; }
    public float deltaTime { get; set; }
}
