using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>A date button of the registration form: it opens the date picker, and shows and keeps the date chosen.</summary>
public class DatePlugin : Component
{
    public DateTime date = DateTime.MinValue;
    public DatePicker? picker;
    public DateTime suggested = new(1960, 1, 1);

    public bool Picked => date != DateTime.MinValue;

    public void OnClick()
    {
        if (picker == null) return;
        picker.onPicked.RemoveAllListeners();
        picker.onPicked.AddListener(d => OnResult(d.ToString("dd-MM-yyyy", CultureInfo.InvariantCulture)));
        picker.Open(Picked ? date : suggested);
    }

    /// <summary>A date as "dd-MM-yyyy": kept, shown as "dd/MM/yy" and held as "dd/MM/yyyy".</summary>
    public void OnResult(string result)
    {
        if (!DateTime.TryParseExact(result, "dd-MM-yyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) return;
        date = d;
        var text = transform.Find("Text");
        if (text?.gameObject.GetComponent<Text>() is { } t) t.text = d.ToString("dd/MM/yy", CultureInfo.InvariantCulture);
        if (text?.gameObject.GetComponent<DateInfo>() is { } info) info.actualDate = d.ToString("dd/MM/yyyy", CultureInfo.InvariantCulture);
    }

    public void Clear()
    {
        date = DateTime.MinValue;
        var text = transform.Find("Text");
        if (text?.gameObject.GetComponent<Text>() is { } t) t.text = "";
        if (text?.gameObject.GetComponent<DateInfo>() is { } info) info.actualDate = "";
    }
}
