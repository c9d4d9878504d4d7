namespace MiravonHome.Devices;

/// <summary>A person's control of a simulated sensor: a joint angle taken from a pointer, switched on and off by a key.</summary>
public interface IMotionInput
{
    /// <summary>True while the person drives the sensor.</summary>
    bool Active { get; }

    /// <summary>The pointer's vertical position, 0 at the bottom of the window and 1 at the top.</summary>
    double Height { get; }

    /// <summary>The pointer's horizontal position, 0 at the left of the window and 1 at the right.</summary>
    double Across => 0.5;
}
