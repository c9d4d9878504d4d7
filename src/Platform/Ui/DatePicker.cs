using System.Globalization;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// A day, month and year chooser: each part in its own field, typed with the keyboard or stepped with its minus and
/// plus buttons; the day follows the month's length. <see cref="Confirm"/> hands the date to <see cref="onPicked"/>.
/// </summary>
public class DatePicker : Component
{
    public class PickedEvent : UiEvent<DateTime> { }

    public InputField? dayField, monthField, yearField;
    public PickedEvent onPicked = new();
    public DateTime value = new(2000, 1, 1);
    public DateTime min = new(1900, 1, 1);
    public DateTime max = new(2100, 12, 31);

    public void Open(DateTime start)
    {
        value = Clamp(start);
        gameObject.SetActive(true);
        Show();
    }

    private DateTime Clamp(DateTime d) => d < min ? min : d > max ? max : d.Date;

    /// <summary>Moves one part (0 day, 1 month, 2 year) by <paramref name="delta"/>.</summary>
    public void Step(int part, int delta)
    {
        Read();
        value = Clamp(part switch
        {
            0 => value.AddDays(delta),
            1 => value.AddMonths(delta),
            _ => value.AddYears(delta),
        });
        Show();
    }

    /// <summary>Takes the typed parts when they make a date; a day past the month's end becomes its last day.</summary>
    public bool Read()
    {
        static bool Part(InputField? f, out int v) => int.TryParse(f?.text ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
        if (!Part(dayField, out var d) || !Part(monthField, out var m) || !Part(yearField, out var y)) return false;
        if (m < 1 || m > 12 || y < 1 || y > 9999 || d < 1) return false;
        d = Math.Min(d, DateTime.DaysInMonth(y, m));
        value = Clamp(new DateTime(y, m, d));
        return true;
    }

    public void Show()
    {
        dayField?.SetTextWithoutNotify(value.Day.ToString("00", CultureInfo.InvariantCulture));
        monthField?.SetTextWithoutNotify(value.Month.ToString("00", CultureInfo.InvariantCulture));
        yearField?.SetTextWithoutNotify(value.Year.ToString("0000", CultureInfo.InvariantCulture));
    }

    public void Confirm()
    {
        Read();
        Show();
        gameObject.SetActive(false);
        onPicked.Invoke(value);
    }

    public void Cancel() => gameObject.SetActive(false);
}
