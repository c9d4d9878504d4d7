using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>
/// The scenes a sign-in opens, "Patient" (the patient home) and "Dashboard" (the clinician's), registered here only while
/// the build has no scene of that name: a titled screen that says who is signed in.
/// </summary>
public static class PlaceholderScenes
{
    public const string Patient = "Patient";
    public const string Dashboard = "Dashboard";

    public static void RegisterMissing(SceneRegistry scenes)
    {
        if (!scenes.IsRegistered(Patient)) scenes.Register(Patient, _ => Build("PATIENT_HOME", "Patient home"));
        if (!scenes.IsRegistered(Dashboard)) scenes.Register(Dashboard, _ => Build("DASHBOARD", "Dashboard"));
    }

    /// <summary>The signed-in person as the store has them ("pt"), else the account id.</summary>
    public static string SignedIn()
    {
        var pt = DB.Instance.Get("pt", new[] { "name" });
        var name = pt.Count > 0 ? pt[0]["name"].Trim() : "";
        if (name.Length > 0) return name;
        var cred = DB.Instance.Get("credentials", new[] { "uid" });
        return cred.Count > 0 ? cred[0]["uid"] : User.email ?? "";
    }

    private static void Build(string titleKey, string fallback)
    {
        new GameObject("StartResultSender").AddComponent<StartResultSender>();
        var canvas = LoginLook.Root("PlaceholderCanvas");
        var header = LoginLook.Rect(canvas, "Header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -200), Vector2.Zero);
        header.AddComponent<Image>().color = LoginLook.Accent();
        LoginLook.Label(header, "Title", titleKey, fallback, 56, Color.white, TextAnchor.MiddleLeft, new Vector2(64, 0), new Vector2(-64, 0));
        var card = LoginLook.Card(canvas, "Card", new Vector2(-640, -200), new Vector2(640, 200));
        LoginLook.Label(card, "SignedIn", "SIGNED_IN_AS", "Signed in as", 32, LoginLook.Muted, TextAnchor.UpperLeft, new Vector2(64, -112), new Vector2(-64, -56), new Vector2(0, 1), Vector2.One);
        var name = LoginLook.Label(card, "Name", "", "", 56, LoginLook.Ink, TextAnchor.UpperLeft, new Vector2(64, -208), new Vector2(-64, -128), new Vector2(0, 1), Vector2.One);
        name.fontStyle = FontStyle.Bold;
        name.text = SignedIn();
    }
}
