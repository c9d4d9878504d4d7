/*
 * Keeps a list of options and the chosen index, and builds the open list anew on each Show as a
 * separate root object with its own canvas. Choices go through Set, which clamps the index,
 * refreshes the caption and then notifies; ClearOptions alone resets the index directly. The rows
 * and the full-window blocker are buttons that call back into Set and Hide. The listRoot field
 * records whether a list is open, so Show fills it and Hide clears it.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// A choice among options. Clicking opens a list over everything else (on its own top canvas) with one row per
/// option; choosing a row sets <see cref="value"/> and closes the list, and a click outside it closes it too.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    public class OptionData : IInstanceCopy
    {
        /// <summary>
        /// The copy is a separate object with the same text and the same Sprite reference.
        /// </summary>
        public object CopyForInstance(Func<object, object> remap) => new OptionData(text, image);

        public string text = "";
        public Sprite? image;
        public OptionData() { }
        public OptionData(string text) { this.text = text; }
        public OptionData(string text, Sprite? image) { this.text = text; this.image = image; }
    }

    public class DropdownEvent : UiEvent<int> { }

    public Text? captionText;
    public Image? captionImage;
    public List<OptionData> options = new();
    private int m_Value;
    public DropdownEvent onValueChanged = new();

    // look of the list
    public float itemHeight = 64;
    public int maxVisibleItems = 6;
    public Color listColor = Color.white;
    public Color itemTextColor = Color.FromBytes(40, 48, 60);
    public Color itemSelectedColor = Color.FromBytes(225, 236, 250);
    public Color itemHighlightColor = Color.FromBytes(240, 244, 250);
    public Color listBorderColor = Color.FromBytes(200, 208, 220);
    public float itemFontSize = 28;
    public Font? itemFont;

    private GameObject? listRoot;

    public int value
    {
        get => m_Value;
        set => Set(value, true);
    }

    /// <summary>
    /// A list destroyed from elsewhere counts as closed, so Show can build a new one.
    /// </summary>
    public bool IsExpanded => listRoot != null && !listRoot.IsDestroyed;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0; with no options the index is 0. The
        // comparison below uses the clamped index, so asking for 7 while at 2 notifies nobody.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != m_Value;
        m_Value = v;
        // The caption is refreshed even when the index stays the same, since the option's text may
        // have changed. Listeners run last and see the new value and caption.
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        // The options list is public and may have been shortened since the index was set; the
        // caption is then emptied instead of the lookup failing.
        var o = m_Value < options.Count ? options[m_Value] : null;
        if (captionText != null) captionText.text = o?.text ?? "";
        if (captionImage != null)
        {
            captionImage.sprite = o?.image;
            captionImage.enabled = o?.image != null;
        }
    }

    public void AddOptions(List<string> texts) { foreach (var t in texts) options.Add(new OptionData(t)); RefreshShownValue(); }
    public void AddOptions(List<OptionData> list) { options.AddRange(list); RefreshShownValue(); }
    public void AddOptions(List<Sprite> sprites) { foreach (var s in sprites) options.Add(new OptionData("", s)); RefreshShownValue(); }
    /// <summary>
    /// Resets the index without going through Set, so onValueChanged is not raised.
    /// </summary>
    public void ClearOptions() { options.Clear(); m_Value = 0; RefreshShownValue(); }

    protected internal override void OnEnable() { base.OnEnable(); RefreshShownValue(); }
    /// <summary>
    /// The list is its own root object and not a child of this one, so it has to be closed
    /// explicitly when the dropdown is disabled.
    /// </summary>
    protected internal override void OnDisable() { Hide(); base.OnDisable(); }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsExpanded) Hide(); else Show();
    }

    public void OnSubmit(BaseEventData eventData) => Show();
    public void OnCancel(BaseEventData eventData) => Hide();

    public void Show()
    {
        // The IsExpanded check keeps a second list from replacing listRoot and leaving the first
        // one with no owner to close it.
        if (!IsActive() || !IsInteractable() || IsExpanded || options.Count == 0) return;
        var myCanvas = GetComponentInParent<Canvas>()?.rootCanvas;
        listRoot = new GameObject("Dropdown List");
        var canvas = listRoot.AddComponent<Canvas>();
        canvas.sortingOrder = 30000;
        var scaler = listRoot.AddComponent<CanvasScaler>();
        // Copying the scaler settings of the dropdown's root canvas keeps itemHeight and the font
        // size in the same units as the screen below.
        if (myCanvas?.GetComponent<CanvasScaler>() is { } src)
        {
            scaler.uiScaleMode = src.uiScaleMode; scaler.referenceResolution = src.referenceResolution;
            scaler.matchWidthOrHeight = src.matchWidthOrHeight; scaler.screenMatchMode = src.screenMatchMode; scaler.scaleFactor = src.scaleFactor;
            scaler.portraitTurnsReference = src.portraitTurnsReference;
        }
        // Must follow the scaler setup: the positions and widths below depend on the canvas's
        // scale and rectangle.
        canvas.FitToScreen();
        var rootRt = canvas.rectTransform;

        // a click anywhere outside the list closes it
        var blocker = UiFactory.Child(rootRt, "Blocker");
        blocker.Stretch();
        var bi = blocker.gameObject.AddComponent<Image>();
        bi.color = Color.clear;
        // The blocker is created before the panel, so the panel, a later sibling, lies above it
        // and its rows get their clicks first.
        blocker.gameObject.AddComponent<Button>().onClick.AddListener(Hide);

        var mine = rectTransform;
        var corners = new Vector3[4];
        // As used below, corner 0 is the bottom left, 1 the top left and 3 the bottom right.
        mine.GetWorldCorners(corners);
        float s = canvas.scaleFactor;
        var bottomLeft = rootRt.ScreenToLocal(new Vector2(corners[0].X, corners[0].Y));
        // Window pixels become canvas units: 600 pixels at a scale of 1.5 make a width of 400.
        float width = (corners[3].X - corners[0].X) / s;
        // At least one row is shown, even when maxVisibleItems is zero or negative.
        int visible = Math.Min(options.Count, Math.Max(1, maxVisibleItems));
        // The extra 8 makes room for the viewport's margin of 4 above and below: six rows of 64
        // give 392.
        float height = visible * itemHeight + 8;
        // open upwards when there is no room below
        bool up = bottomLeft.Y - height < rootRt.rect.yMin;
        var panel = UiFactory.Child(rootRt, "List");
        // The pivot is the edge next to the control, so the panel grows away from it, with a gap
        // of 4 units.
        panel.pivot = new Vector2(0, up ? 0 : 1);
        panel.sizeDelta = new Vector2(width, height);
        var topLeft = rootRt.ScreenToLocal(new Vector2(corners[1].X, corners[1].Y));
        panel.anchoredPosition = up ? topLeft + new Vector2(0, 4) : bottomLeft - new Vector2(0, 4);
        var bg = panel.gameObject.AddComponent<ShapeGraphic>();
        bg.color = listColor; bg.cornerRadius = 10; bg.outlineThickness = 1.5f; bg.outlineColor = listBorderColor;

        var view = UiFactory.Child(panel, "Viewport");
        view.Stretch(4);
        view.gameObject.AddComponent<RectMask2D>();
        var content = UiFactory.Child(view, "Content");
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, options.Count * itemHeight);
        content.anchoredPosition = Vector2.Zero;
        var sr = panel.gameObject.AddComponent<ScrollRect>();
        sr.content = content; sr.viewport = view; sr.horizontal = false; sr.movementType = ScrollRect.MovementType.Clamped;

        for (int i = 0; i < options.Count; i++)
        {
            // Each row's listener needs its own copy; the loop variable is shared and would equal
            // options.Count by the time of a click.
            int index = i;
            var item = UiFactory.Child(content, "Item " + i + ": " + options[i].text);
            item.anchorMin = new Vector2(0, 1); item.anchorMax = new Vector2(1, 1); item.pivot = new Vector2(0.5f, 1);
            item.sizeDelta = new Vector2(0, itemHeight);
            item.anchoredPosition = new Vector2(0, -i * itemHeight);
            var img = item.gameObject.AddComponent<Image>();
            img.color = i == m_Value ? itemSelectedColor : listColor;
            img.cornerRadius = 6;
            var b = item.gameObject.AddComponent<Button>();
            b.colors = new ColorBlock
            {
                normalColor = Color.white, highlightedColor = itemHighlightColor, pressedColor = itemSelectedColor,
                selectedColor = Color.white, disabledColor = Color.gray, colorMultiplier = 1, fadeDuration = 0.05f,
            };
            // Listeners of onValueChanged run while the list is still open. Choosing the current
            // row only closes it.
            b.onClick.AddListener(() => { Set(index, true); Hide(); });
            var label = UiFactory.Child(item, "Label");
            label.Stretch();
            label.offsetMin = new Vector2(20, 0);
            label.offsetMax = new Vector2(-12, 0);
            var t = label.gameObject.AddComponent<Text>();
            t.text = options[i].text;
            t.font = itemFont ?? captionText?.font;
            t.fontSize = itemFontSize;
            t.color = itemTextColor;
            t.alignment = TextAnchor.MiddleLeft;
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            t.raycastTarget = false;
        }
        // Scrolls just far enough to make the chosen row the last visible one. With ten rows of
        // 64, six visible and index 8, the offset is 3 × 64 = 192, within the limit of 256.
        if (m_Value >= visible) content.anchoredPosition = new Vector2(0, Math.Min((m_Value - visible + 1) * itemHeight, options.Count * itemHeight - visible * itemHeight));
    }

    public void Hide()
    {
        if (listRoot == null) return;
        var r = listRoot;
        // Cleared before the object is deactivated, so a nested call to Hide returns at once.
        listRoot = null;
        if (!r.IsDestroyed)
        {
            r.SetActive(false);
            EngineObject.Destroy(r);
        }
    }
}
