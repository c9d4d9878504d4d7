/*
 * Fills a panel with badge entries. AddBadge checks the code, lets templateBadge build an entry
 * under badgesParent, loads the picture and the texts into it, and keeps both the entry and its
 * texts. Enabling the panel starts a routine that renders the kept texts again.
 */
using System.Collections;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>The panel of the badges unlocked in this session: one entry per badge with its picture, title and description.</summary>
public class BadgesResult : Component
{
    /// <summary>The codes that have a picture.</summary>
    public List<string> badgesImages = new(BadgeArt.Codes);
    public Func<Transform, GameObject>? templateBadge;
    public Transform? badgesParent;
    public List<string> badgesCodes = new();
    public readonly List<GameObject> badgesUI = new();
    public readonly List<Translation[]> translations = new();

    /// <exception cref="ArgumentException">No picture is named after <paramref name="code"/>.</exception>
    public void AddBadge(string code)
    {
        // Checked before the template, so an unknown code throws even on a panel that cannot build
        // entries.
        if (!badgesImages.Contains(code)) throw new ArgumentException("Wrong badge code: " + code);
        if (templateBadge == null || badgesParent == null) return;
        var entry = templateBadge(badgesParent);
        entry.GetComponentInChildren<SvgImage>(true)?.LoadSvg(BadgeArt.Svg(code));
        var texts = entry.GetComponentsInChildren<Translation>(true);
        if (texts.Length > 0)
        {
            texts[0].code = code + "_TITLE";
            texts[0].noasset_tr = BadgeArt.Title(code);
        }
        if (texts.Length > 1)
        {
            texts[1].code = code + "_DESC";
            texts[1].noasset_tr = BadgeArt.Description(code);
        }
        foreach (var t in texts.Take(2)) t.Retranslate();
        badgesUI.Add(entry);
        // Added together with the entry, so translations[i] holds the texts of badgesUI[i]: title,
        // then description, at most two.
        translations.Add(texts.Take(2).ToArray());
    }

    protected override void OnEnable() => StartRoutine(Retranslate());

    private IEnumerator Retranslate()
    {
        // Lets one frame pass after enabling before the texts are rendered again.
        yield return null;
        foreach (var pair in translations)
            foreach (var t in pair) t.Retranslate();
    }
}
