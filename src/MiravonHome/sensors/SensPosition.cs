namespace MiravonHome.Sensors;

/// <summary>The ideal way of wearing a sensor, which joint angles refer to.</summary>
public enum SensPosition
{
    STAND_FORWARD = 0,
    STAND_LEFT = 1,
    STAND_RIGHT = 2,
    LAY_UP = 3,
    LAY_DOWN = 4,
    LAY_LEFT = 5,
    LAY_RIGHT = 6,
    FOOT_SUPINE = 7,
}
