using System.Collections;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// Every badge the program knows, earned ones first (in picture order) with their own picture, the others with the
/// picture of a badge not yet earned; each with its translated title and description.
/// </summary>
public class LoadBadges : Component
{
    /// <summary>The badge pictures in display order, by badge code.</summary>
    public List<(string code, string svg)> badgesImages = BadgeArt.Codes.Select(c => (c, BadgeArt.Svg(c))).ToList();
    public string notUnlocked = BadgeArt.NotUnlocked;
    public RectTransform? listContent;
    public Func<Transform, GameObject>? badgeTemplate;
    public List<(Translation title, Translation desc)> translations = new();

    /// <summary>The codes of the created items in their final order, and whether each is earned.</summary>
    public List<(string code, bool earned)> Items { get; } = new();

    protected override void Start()
    {
        if (listContent == null || badgeTemplate == null) return;
        var earnedRows = DB.HasInstance ? DB.Instance.Get("patient_badges", new[] { "code" }).Select(r => r["code"]).ToList() : new List<string>();
        int earned = 0;
        for (int i = 0; i < badgesImages.Count; i++)
        {
            var (code, svg) = badgesImages[i];
            var item = badgeTemplate(listContent);
            RectTransform.Of(item).anchoredPosition = new Vector2(0, -120 * i);
            var image = item.GetComponentInChildren<SvgImage>(true);
            bool has = earnedRows.Remove(code);
            image?.LoadSvg(has ? svg : notUnlocked);
            if (has)
            {
                item.transform.SetSiblingIndex(earned);
                Items.Insert(earned, (code, true));
                earned++;
            }
            else Items.Add((code, false));
            var tr = item.GetComponentsInChildren<Translation>(true);
            if (tr.Length < 2) continue;
            tr[0].code = code + "_TITLE";
            tr[0].noasset_tr = BadgeArt.Title(code);
            tr[1].code = code + "_DESC";
            tr[1].noasset_tr = BadgeArt.Description(code);
            translations.Add((tr[0], tr[1]));
        }
        StartRoutine(Retranslate());
    }

    private IEnumerator Retranslate()
    {
        yield return null;
        foreach (var (title, desc) in translations)
        {
            title.Retranslate();
            desc.Retranslate();
        }
    }
}
