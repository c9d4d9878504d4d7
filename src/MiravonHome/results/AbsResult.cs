using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// The result of one set of an exercise: its number and name, the set label, the quality and the figures of the
/// exercise's type. One subclass per type writes its own figures.
/// </summary>
public abstract class AbsResult : Widget
{
    /// <summary>The widget's texts (inactive ones included) by object name.</summary>
    public ComponentCollector<Text>? texts;

    public override void onCreated()
    {
        base.onCreated();
        init();
    }

    public override void init()
    {
        base.init();
        texts = new ComponentCollector<Text>(this, true);
    }

    /// <summary>Shows set <paramref name="_set"/> (0-based) of <paramref name="activity"/> under the number <paramref name="index"/>.</summary>
    public abstract void fill(Activity activity, int index, bool showSet, int _set);

    /// <summary>Steps shared by every type: the number, the name, and the number's holder only on the first set.</summary>
    protected void FillHeader(Activity activity, int index, int _set, bool hideSetLabel)
    {
        // A card made under a hidden parent has not been awakened yet.
        if (texts == null) init();
        if (hideSetLabel) Show("setLabel", false);
        SetText("numberLabel", index.ToString(CultureInfo.InvariantCulture));
        SetText("exerName", ResultsLook.Tr(activity.name, activity.name));
        if (_set > 0 && Find("numberLabel")?.transform.parent is { } holder) holder.gameObject.SetActive(false);
    }

    /// <summary>"SET 2/3": the translation of "SET", the set's number and the activity's number of sets.</summary>
    public static string SetText(int number, int sets) =>
        ResultsLook.Tr("SET", "Set") + " " + number.ToString(CultureInfo.InvariantCulture) + "/" + sets.ToString(CultureInfo.InvariantCulture);

    /// <summary>A quality (0 to 1) as a percentage with its decimals, in the patient's language: 0.853 is "85.3%".</summary>
    public static string DecimalPercent(float quality) =>
        Math.Round(Math.Clamp((double)quality, 0, 1) * 100, 2).ToString("0.##", Helper.CurrentCulture()) + "%";

    /// <summary>A quality (0 to 1) as a whole percentage, cut (not rounded): 0.859 is "85%".</summary>
    public static string WholePercent(float quality) =>
        ((int)Math.Floor(Math.Round(Math.Clamp((double)quality, 0, 1) * 100, 4))).ToString(CultureInfo.InvariantCulture) + "%";

    public static string Degrees(int value) => value.ToString(CultureInfo.InvariantCulture) + "°";

    public static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The header, the set label and the labels of quality and points: what the per-set types share.</summary>
    internal void FillCommon(Activity activity, int index, bool showSet, int _set)
    {
        FillHeader(activity, index, _set, hideSetLabel: true);
        Put("qualityLabel", "MOV_QUALITY", "Movement quality");
        Put("pointsLabel", "POINTS", "Points");
        if (showSet)
        {
            Show("setLabel", true);
            SetText("setLabel", SetText(_set + 1, activity.sets));
        }
    }

    internal void Put(string name, string key, string fallback) => Label(name, key, fallback);

    internal void Value(string name, string value) => SetText(name, value);

    protected Text? Find(string name) => texts != null && texts.comps.TryGetValue(name, out var t) ? t : null;

    protected void SetText(string name, string value)
    {
        if (Find(name) is { } t) t.text = value;
    }

    protected void Show(string name, bool shown) => Find(name)?.gameObject.SetActive(shown);

    protected void Label(string name, string key, string fallback) => SetText(name, ResultsLook.Tr(key, fallback));
}
