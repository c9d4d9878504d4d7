using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>One tab of a <see cref="TabGroup"/>: a click selects it, the pointer over it highlights it.</summary>
public class TabButton : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public TabGroup? tabGroup;
    /// <summary>The graphic whose opacity shows the tab's state (taken from the object when not set).</summary>
    public Graphic? image;
    public UiEvent? onTabSelected, onTabDeselected;

    protected override void Start()
    {
        image ??= gameObject.GetComponent<Graphic>();
        tabGroup?.Subscribe(this);
    }

    public void OnPointerClick(PointerEventData eventData) => tabGroup?.OnTabSelected(this);
    public void OnPointerEnter(PointerEventData eventData) => tabGroup?.OnTabEnter(this);
    public void OnPointerExit(PointerEventData eventData) => tabGroup?.ResetTabs();

    public void Select() => onTabSelected?.Invoke();
    public void Deselect() => onTabDeselected?.Invoke();
}
