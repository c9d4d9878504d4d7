using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>One graphic under the pointer.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public Vector2 screenPosition;
    /// <summary>Drawing order: larger is on top.</summary>
    public int depth;
    public bool isValid => gameObject != null;
}
