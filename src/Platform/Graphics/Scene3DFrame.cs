using System.Numerics;

namespace Platform.Graphics;

/// <summary>
/// A 3D scene ready to draw: the camera, the lit triangles (three world-space corners and their colours each) and
/// what each drawn object was, with the lights it was lit by. The headless backend records it as it is.
/// </summary>
public sealed class Scene3DFrame
{
    public required Scene3DCamera Camera { get; init; }
    /// <summary>The camera's background, filling the window beneath the scene.</summary>
    public Color Background { get; init; } = Color.black;
    public required Vector3[] Positions { get; init; }
    public required Color[] Colors { get; init; }
    public required IReadOnlyList<Scene3DItem> Items { get; init; }
    public required IReadOnlyList<(LightType3D type, Color color, float intensity, float spotAngle)> Lights { get; init; }

    public Scene3DItem? Item(string name) => Items.FirstOrDefault(i => i.Name == name);
}
