using MiravonHome.Store;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>
/// A toggle for choosing one built-in objective: its icon in <see cref="focusedColor"/> and fully opaque when chosen,
/// in <see cref="defaultColor"/> and half transparent when not.
/// </summary>
public class ObjButton : QXButton
{
    public Color focusedColor = Color.FromBytes(30, 111, 217);
    public Color defaultColor = Color.FromBytes(116, 122, 129);
    /// <summary>The icon image, recoloured and given the objective's sprite.</summary>
    public Image? changeColor;
    public bool canActivate;

    public bool active { get; private set; }
    public int objId { get; private set; }

    private Material? ImageMaterial => GetComponent<Image>()?.material;

    public override void init()
    {
        base.init();
        command = twitch;
        var img = GetComponent<Image>();
        if (img != null)
        {
            img.material = new Material(img.material);
            img.material.SetFloat("_Fill", 1);
        }
        deactivate();
        canActivate = true;
    }

    public void activate()
    {
        active = true;
        ImageMaterial?.SetFloat("_Alpha", 1);
        if (changeColor != null) changeColor.color = focusedColor;
    }

    public void deactivate()
    {
        active = false;
        ImageMaterial?.SetFloat("_Alpha", 0.5f);
        if (changeColor != null) changeColor.color = defaultColor;
    }

    /// <summary>A tap: chosen becomes not chosen and back, when taps may change it.</summary>
    public void twitch()
    {
        if (!canActivate) return;
        if (active) deactivate();
        else activate();
    }

    public void fill(ObjectiveStructure structure)
    {
        if (changeColor != null) changeColor.sprite = getIcon(structure.spriteName);
        var label = GetComponentInChildren<Text>(true);
        if (label != null) label.text = I18nMgr.instance._(structure.name);
        objId = structure.id;
    }

    public Sprite? getIcon(string spriteName) => WidgetIcons.Load(WidgetIcons.Folder + spriteName);

    public void OnPointerDown(PointerEventData data) => Recolour(focusedColor);
    public void OnPointerUp(PointerEventData data) => Recolour(defaultColor);

    private void Recolour(Color c)
    {
        foreach (var t in GetComponentsInChildren<Text>(true)) t.color = c;
    }
}
