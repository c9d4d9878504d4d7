using System.Numerics;

namespace MiravonHome.Frame;

/// <summary>The touch being followed: where and when it began and ended, and how far it went. A value: copied into each notification.</summary>
public struct SwipeAction
{
    public SwipeDirection direction;
    /// <summary>End position minus start position, in pixels.</summary>
    public Vector2 rawDirection;
    public Vector2 startPosition;
    public Vector2 endPosition;
    /// <summary>Unscaled seconds since start: a pause screen (time scale 0) does not stop gesture timing.</summary>
    public float startTime;
    public float endTime;
    public float duration;
    /// <summary>A long press has already been reported for this touch.</summary>
    public bool longPress;
    public float distance;
    public float longestDistance;

    public override readonly string ToString() =>
        $"[SwipeAction: {direction}, d={distance:0.#}px, longest={longestDistance:0.#}px, t={duration:0.###}s, longPress={longPress}]";
}
