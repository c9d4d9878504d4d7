using System.Numerics;
using Platform.Scenes;

namespace Platform.Graphics;

/// <summary>
/// The perspective view of the 3D scene from its object, looking along the object's forward (+z) axis with its up
/// (+y) axis up; x is to the right on the screen. It fills the window with <see cref="backgroundColor"/> before the
/// scene is drawn, beneath every canvas.
/// </summary>
public sealed class Camera3D : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 50;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500;
    public Color backgroundColor = new(0.55f, 0.75f, 0.92f);
    public bool clearBackground = true;

    public static Camera3D? main
    {
        get
        {
            var cameras = World3D.Cameras;
            for (int i = 0; i < cameras.Count; i++) if (cameras[i].isActiveAndEnabled) return cameras[i];
            return null;
        }
    }

    protected internal override void OnEnable() => World3D.Add(this);
    protected internal override void OnDisable() => World3D.Remove(this);

    private static Vector2 Screen => Ui.UiSystem.ScreenSize;

    /// <summary>A world point in window pixels (y down) and its depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = transform.InverseTransformDirection(world - transform.position);
        var s = Screen;
        float f = s.Y / 2 / MathF.Tan(fieldOfView * MathF.PI / 360);
        if (local.Z <= 1e-5f) return new Vector3(s.X / 2, s.Y / 2, local.Z);
        return new Vector3(s.X / 2 + local.X / local.Z * f, s.Y / 2 - local.Y / local.Z * f, local.Z);
    }

    /// <summary>The camera's place and its aim, as the backends draw it.</summary>
    internal Scene3DCamera Snapshot() => new(transform.position, transform.position + transform.forward, transform.up, fieldOfView, nearClipPlane, farClipPlane);
}
