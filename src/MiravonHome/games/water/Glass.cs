using System.Numerics;
using Platform.Graphics;
using Platform.Ui;

namespace MiravonHome.Games.Water;

/// <summary>
/// The glass, one liquid layer per pour, bottom first. A layer's material carries its level ("_FillA", a share of the
/// glass's height: the glass's total fill when the layer was last poured into), its surface turbulence
/// ("_TurbulenceA") and its colour ("_ColorA"); the layers are drawn from them, the lower ones over the higher.
/// </summary>
public class Glass : Component
{
    public const string Fill = "_FillA", Turbulence = "_TurbulenceA", Colour = "_ColorA";

    public SpriteRenderer?[] sprites = Array.Empty<SpriteRenderer?>();
    public Material?[] materials = Array.Empty<Material?>();
    /// <summary>The glass's inner height in world units, which a full layer reaches.</summary>
    public float innerHeight = 1;
    public int currColor;
    public bool fristTimeColor = true;
    public int turbolenceCoolDown;
    public float currFill;

    /// <summary>The first layer's sprite height in its pixels.</summary>
    public float liquiDimension => sprites.Length > 0 && sprites[0]?.sprite is { } s ? s.rect.height : 0;

    protected override void OnEnable() => empty();

    private GameObject? FoamOf(int index) =>
        index >= 0 && index < sprites.Length ? sprites[index]?.transform.Find("foam")?.gameObject : null;

    public void addLiquid(WaterGameManager.Liquid liquid, float amount, int index)
    {
        if (index < 0 || index >= sprites.Length || sprites[index] is not { } layer || materials[index] is not { } m) return;
        m.SetFloat(Fill, currFill + amount);
        m.SetFloat(Turbulence, liquid.maxTurbolence);
        m.SetColor(Colour, liquid.color);
        if (layer.GetComponent<Valve>() is { } tag) tag.liquid = liquid;
        turbolenceCoolDown = 120;
        if (fristTimeColor)
        {
            if (FoamOf(index) is { } foam)
            {
                foam.SetActive(true);
                if (foam.GetComponent<FoamInGlass>() is { } f) f.colorValue = liquid.color.b;
            }
            fristTimeColor = false;
        }
        if (index != currColor)
        {
            FoamOf(currColor)?.SetActive(false);
            fristTimeColor = true;
            currColor = index;
        }
        currFill += amount;
    }

    public void addLiquidFrom(Valve jug, float amount, int index)
    {
        if (jug.liquid != null) addLiquid(jug.liquid, amount, index);
    }

    public void empty()
    {
        currFill = 0;
        for (int i = 0; i < sprites.Length; i++)
        {
            if (materials[i] is { } m)
            {
                m.SetFloat(Fill, 0);
                m.SetFloat(Turbulence, 0);
            }
            FoamOf(i)?.SetActive(false);
            if (sprites[i]?.GetComponent<Valve>() is { } tag) tag.liquid = null;
        }
        currColor = 0;
        fristTimeColor = true;
    }

    /// <summary>The level of the layer the liquid was poured into, within [0, 1]; 0 when none was.</summary>
    public float getFill(WaterGameManager.Liquid liquid)
    {
        for (int i = 0; i < sprites.Length; i++)
            if (sprites[i]?.GetComponent<Valve>()?.liquid?.type == liquid.type && materials[i] is { } m)
                return Math.Clamp(m.GetFloat(Fill), 0, 1);
        return 0;
    }

    protected override void Update()
    {
        turbolenceCoolDown--;
        if (turbolenceCoolDown > 0)
            foreach (var m in materials)
                if (m != null) m.SetFloat(Turbulence, m.GetFloat(Turbulence) + (0.03f - m.GetFloat(Turbulence)) * 0.008f);
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < sprites.Length; i++)
        {
            if (sprites[i] is not { } r || materials[i] is not { } m) continue;
            float level = Math.Clamp(m.GetFloat(Fill), 0, 1);
            var c = m.GetColor(Colour);
            r.color = level > 0 ? c : Color.clear;
            r.size = new Vector2(r.size.X, level * innerHeight);
            // The wavy surface: taller and quicker the more the layer is stirred.
            if (r.transform.Find("surface")?.GetComponent<SpriteRenderer>() is { } s)
            {
                float turbulence = m.GetFloat(Turbulence);
                s.color = level > 0 ? c : Color.clear;
                s.transform.localPosition = new Vector3(0, level * innerHeight, 0);
                s.size = new Vector2(s.size.X, 0.12f + turbulence * 0.6f);
                s.mainTextureOffset = new Vector2(s.mainTextureOffset.X + Time.deltaTime * (0.1f + turbulence * 1.5f), 0);
            }
        }
    }
}
