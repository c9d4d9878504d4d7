/*
 * Builds a small scene with a title and a back button, and keeps a list of where each opening came
 * from. Build reads User.from once for the list and once for the button, whose click loads either
 * the dashboard or the patient home. The scene registry gets Build as its builder under Name, so
 * each opening adds one entry to Opened.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// The stand-in of the exercise scene "main" for builds without it: it records each opening with the session's origin
/// and offers the way back to where the session came from.
/// </summary>
public static class MainStandIn
{
    public const string Name = "main";

    private static readonly Ambient<List<string>> openedValue = new(static () => new List<string>());
    /// <summary>The origin (<see cref="User.from"/>) of each opening, in order.</summary>
    public static List<string> Opened => openedValue.Value;

    public static void Build(Scene scene)
    {
        // A missing origin is stored as an empty string, so the list has one entry for each
        // opening.
        Opened.Add(User.from ?? "");
        Debug.Log("Exercise scene stand-in opened from " + User.from);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas().gameObject;
        UiFactory.Anchored(canvas, "Background", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>().color = Color.FromBytes(244, 246, 248);
        var title = UiFactory.Anchored(canvas, "Title", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(64, 40), new Vector2(-64, 200)).AddComponent<Text>();
        title.fontSize = 56;
        title.color = Color.FromBytes(21, 24, 27);
        title.alignment = TextAnchor.MiddleCenter;
        title.text = I18nMgr.instance._("TRAINING");
        var back = UiFactory.Anchored(canvas, "BackButton", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-240, -160), new Vector2(240, -40));
        var image = back.AddComponent<Image>();
        image.color = Theme.mainColor;
        image.cornerRadius = 60;
        var button = back.AddComponent<Button>();
        button.targetGraphic = image;
        // The origin is read while the scene is built and kept for the click, so a later change of
        // User.from doesn't alter the way back. The test is a case-sensitive prefix:
        // "DashboardPatients" would lead to "Dashboard", while an empty origin or any other leads
        // to the patient home.
        var from = User.from ?? "";
        button.onClick.AddListener(() => Runtime.Current.Scenes.LoadScene(from.StartsWith("Dashboard", StringComparison.Ordinal) ? "Dashboard" : PatientScene.Name));
        var label = UiFactory.Anchored(back, "BackText", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        label.fontSize = 40;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleCenter;
        label.text = I18nMgr.instance._("BACK_LABEL");
    }
}
