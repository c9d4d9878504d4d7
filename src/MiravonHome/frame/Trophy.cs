using MiravonHome.Store;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>
/// A trophy's progress to its next level: the hexagon filled to the count's share of the next threshold ("_Angle"),
/// the icon of that level and the trophy's description. Past its last level the hexagon shows full.
/// </summary>
public class Trophy : Widget
{
    public Dictionary<string, Image> m_Images = new();
    public Dictionary<string, Text> m_Texts = new();

    public override void init()
    {
        m_Images = new FirstByNameCollector<Image>(this, true).comps;
        m_Texts = new FirstByNameCollector<Text>(this, true).comps;
        if (m_Images.TryGetValue("hexagon", out var hex)) hex.material = new Material(hex.material);
    }

    /// <summary>The share of the next level reached; 1 once no level is left (the target lookup then gives −1).</summary>
    public static float Progress(TrophyPatient trophy)
    {
        int target = trophy.getCurrTargetQuantity();
        return target > 0 ? (float)trophy.quantity / target : 1f;
    }

    public void fill(TrophyPatient trophy)
    {
        init();
        if (m_Images.TryGetValue("hexagon", out var hex)) hex.material.SetFloat("_Angle", Progress(trophy));
        if (m_Images.TryGetValue("icon", out var icon)) icon.sprite = trophy.getIcon();
        if (m_Texts.TryGetValue("trhDesc", out var desc))
            desc.text = trophy.getStructure() is { } s ? I18nMgr.instance._(s.description) : "";
    }
}

/// <summary>A picture filled from the bottom up to its material's "_Angle" (0..1): the trophy's hexagon.</summary>
public class HexagonFill : Image
{
    public HexagonFill()
    {
        type = Type.Filled;
        fillMethod = FillMethod.Vertical;
        fillOrigin = 0;
        raycastTarget = false;
    }

    protected override void OnDraw(UiDrawContext ctx)
    {
        fillAmount = material.GetFloat("_Angle");
        base.OnDraw(ctx);
    }
}
