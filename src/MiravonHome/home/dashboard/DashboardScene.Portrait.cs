using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Home;

// The dashboard in a portrait window, laid out in a canvas of the window's narrow side (1080 wide or more, 1920 tall
// or more): the sidebar turns into a bar across the top (brand and sign-out, then the sections three a row), the
// section title under it, the patient list over the profile and the plans list over the plan, the overlays narrower
// and taller. Every text keeps the size it has in landscape.
public static partial class DashboardScene
{
    /// <summary>The top bar's height in portrait: the brand row and two rows of three section buttons.</summary>
    private const float BarTall = 352, HeaderTall = 104, ListTall = 440;

    private static void BuildPortrait(GameObject canvas, GameObject root)
    {
        var layout = root.AddComponent<OrientationLayout>();
        RectTransform Of(GameObject from, string path) =>
            (RectTransform)(from.transform.Find(path) ?? throw new InvalidOperationException("the dashboard has no " + path));
        RectTransform R(string path) => Of(root, path);
        void Box(RectTransform r, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax) => layout.Add(r, aMin, aMax, oMin, oMax);
        void Shift(RectTransform r, Vector2 by) => layout.Add(r, r.anchorMin, r.anchorMax, r.offsetMin + by, r.offsetMax + by);

        // The bar across the top.
        Box(R("Sidebar"), V(0, 1), V(1, 1), V(0, -BarTall), Vector2.Zero);
        Box(R("Sidebar/Edge"), Vector2.Zero, V(1, 0), Vector2.Zero, V(0, 2));
        Box(R("Sidebar/Brand"), V(0, 1), V(1, 1), V(40, -64), V(-376, -16));
        Box(R("Sidebar/Clinician"), V(0, 1), V(1, 1), V(40, -112), V(-376, -64));
        Box(R("Sidebar/LogoutButton"), V(1, 1), V(1, 1), V(-352, -120), V(-24, -24));
        string[] sections = { "UsersBtn", "ExercisesBtn", "EvaluationsBtn", "SettingsBtn", "NewUserBtn", MiravonHome.Games.DashboardGamesEntry.ButtonName };
        for (int i = 0; i < sections.Length; i++)
        {
            if (root.transform.Find("Sidebar/" + sections[i]) is not RectTransform button) continue;
            float a0 = (i % 3) / 3f, a1 = (i % 3 + 1) / 3f, top = -136 - (i / 3) * 104;
            Box(button, V(a0, 1), V(a1, 1), V(i % 3 == 0 ? 16 : 8, top - 96), V(i % 3 == 2 ? -16 : -8, top));
        }
        Box(R("Header"), V(0, 1), V(1, 1), V(0, -BarTall - HeaderTall), V(0, -BarTall));
        Box(R("Header/SectionTitle"), Vector2.Zero, Vector2.One, V(Gap, 0), V(-Gap, 0));

        // Under the title: a list over its detail, or one panel taking the whole height.
        float top0 = -BarTall - HeaderTall - Gap;
        foreach (var list in new[] { "BGTable", "BGTablePlans" })
            Box(R(list), V(0, 1), V(1, 1), V(Gap, top0 - ListTall), V(-Gap, top0));
        foreach (var detail in new[] { "SelectHint", "BGPanel", "BGPanelPlans" })
            Box(R(detail), Vector2.Zero, Vector2.One, V(Gap, Gap), V(-Gap, top0 - ListTall - Gap));
        foreach (var whole in new[] { "EvaluationsPanel", "SettingsPanel" })
            Box(R(whole), Vector2.Zero, Vector2.One, V(Gap, Gap), V(-Gap, top0));

        // The settings' languages two a row, the device part under them.
        var languages = R("SettingsPanel/Languages");
        const float pill = 440, gap = 24, rowH = 96 + 24;
        Box(languages, V(0, 1), V(0, 1), V(48, -136 - 4 * rowH + 24), V(48 + 2 * pill + gap, -136));
        // The device text in the narrower panel takes up to three more lines.
        Shift(R("SettingsPanel/DeviceTitle"), V(0, -2 * rowH));
        var about = R("SettingsPanel/DeviceText");
        Box(about, about.anchorMin, about.anchorMax, about.offsetMin + V(0, -2 * rowH - 120), about.offsetMax + V(0, -2 * rowH));
        Shift(R("SettingsPanel/LabelButton"), V(0, -2 * rowH - 120));
        layout.OnChange(tall =>
        {
            for (int i = 0; i < DashboardLanguage.Codes.Length; i++)
            {
                var p = (RectTransform)languages.transform.Find("Language_" + DashboardLanguage.Codes[i])!;
                int cols = tall ? 2 : 4;
                float w = tall ? pill : 320, x = (i % cols) * (w + gap), y = -(i / cols) * rowH;
                p.offsetMin = V(x, y - 96);
                p.offsetMax = V(x + w, y);
            }
        });

        // The overlays are children of the canvas, beside the root.
        var overlays = canvas.AddComponent<OrientationLayout>();
        RectTransform O(string path) => Of(canvas, path);
        void Card(string overlay, Vector2 size) => overlays.Add(O(overlay + "/Card"), V(0.5f, 0.5f), V(0.5f, 0.5f), -size / 2, size / 2);

        // The registration form: the right column under the left one.
        Card("NewUserPanel", V(736, 1600));
        var form = O("NewUserPanel/Card");
        foreach (var child in form.transform.Children.OfType<RectTransform>().ToList())
            if (child.anchorMin == V(0, 1) && child.anchorMax == V(0, 1) && child.offsetMin.X >= 700)
                overlays.Add(child, child.anchorMin, child.anchorMax, child.offsetMin + V(-(640 + 64), -4 * 152 - 8), child.offsetMax + V(-(640 + 64), -4 * 152 - 8));
        overlays.Add(O("NewUserPanel/Card/ErrorPanel"), V(0, 0), V(1, 0), V(48, 160), V(-48, 256));

        // The clinic program: two exercise cards a row, four rows, the summary under the warm-up and cool-down.
        Card("Program", V(1000, 1700));
        overlays.Add(O("Program/Card/Content _FillPatientProgram/Summary"), V(1, 1), V(1, 1), V(-560, -208), V(-48, -120));
        var cards = O("Program/Card/Content _FillPatientProgram/Cards");
        overlays.Add(cards, V(0, 1), V(1, 1), V(48, -232 - 2 * 256 - 24), V(-48, -232));
        var grid = cards.gameObject.GetComponent<GridLayoutGroup>()!;
        int across = grid.constraintCount;
        overlays.OnChange(tall => grid.constraintCount = tall ? 2 : across);

    }
}
