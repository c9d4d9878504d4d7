using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Games;

/// <summary>
/// Frames a 2D game's world in a window of any shape. In play: <see cref="playCentre"/> in the middle, at least
/// <see cref="playHalfHeight"/> up and down and <see cref="playHalfWidth"/> across. While a how-to-play card stands
/// on the left (<see cref="tutorialPanel"/> shown), the region the how-to-play asks the patient to reach is fitted
/// into the room right of the card and below the game page's bar.
/// </summary>
public class GameViewFit : Component
{
    public SpriteView? view;
    public GameObject? tutorialPanel;
    public Vector2 playCentre;
    public float playHalfHeight = 6, playHalfWidth = 8.6f;
    /// <summary>The world region of the how-to-play: x from X to Y, y from Z to W.</summary>
    public Vector4 tutorialRegion = new(-6.7f, 6.7f, -4.7f, 3.6f);

    /// <summary>The share of the window's height the game page's bar covers, with its gap below.</summary>
    public const float TopBar = 0.17f;
    private readonly Vector3[] corners = new Vector3[4];

    protected override void LateUpdate()
    {
        var screen = UiSystem.ScreenSize;
        if (view == null || screen.X <= 0 || screen.Y <= 0) return;
        var panel = tutorialPanel != null && tutorialPanel.activeInHierarchy ? tutorialPanel.GetComponent<RectTransform>() : null;
        if (panel == null)
        {
            view.orthographicSize = MathF.Max(playHalfHeight, playHalfWidth * screen.Y / screen.X);
            view.transform.position = new Vector3(playCentre, view.transform.position.Z);
            return;
        }
        panel.GetWorldCorners(corners);
        float left = MathF.Max(corners[2].X + 16, 64), right = screen.X - 32;
        float top = TopBar * screen.Y, bottom = screen.Y - 32;
        // A window too narrow for the card and the region side by side shows the region under the card.
        if (right - left < screen.X * 0.35f) left = 64;
        var r = tutorialRegion;
        float ppu = MathF.Max(1, MathF.Min((right - left) / (r.Y - r.X), (bottom - top) / (r.W - r.Z)));
        view.orthographicSize = screen.Y / (2 * ppu);
        float x = (r.X + r.Y) / 2 + (screen.X / 2 - (left + right) / 2) / ppu;
        float y = (r.Z + r.W) / 2 + ((top + bottom) / 2 - screen.Y / 2) / ppu;
        view.transform.position = new Vector3(x, y, view.transform.position.Z);
    }
}
