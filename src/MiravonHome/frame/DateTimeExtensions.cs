using System.Globalization;

namespace MiravonHome.Frame;

/// <summary>Day and month texts in the device's own locale, and random dates.</summary>
public static class DateTimeExtensions
{
    public static string localizedDayMonthStr(this DateTime dt)
    {
        var culture = DeviceCulture();
        return dt.Day.ToString(culture) + " " + culture.DateTimeFormat.GetMonthName(dt.Month);
    }

    /// <summary>
    /// Day and month as <paramref name="culture"/> writes them ("27 dicembre", "December 27", "12月27日",
    /// "27 Δεκεμβρίου"); with <paramref name="shortMonth"/> the month's abbreviation where the language has one.
    /// </summary>
    public static string DayMonth(this DateTime dt, CultureInfo culture, bool shortMonth = false)
    {
        var pattern = culture.DateTimeFormat.MonthDayPattern;
        if (shortMonth) pattern = pattern.Replace("MMMM", "MMM");
        return dt.ToString(pattern, culture);
    }

    public static string localizedDayMonthYearStr(this DateTime dt) =>
        dt.localizedDayMonthStr() + " " + dt.Year.ToString("0000", CultureInfo.InvariantCulture);

    /// <summary><paramref name="dt"/> plus a whole number of days from min(0, days) up to, not including, max(0, days).</summary>
    public static DateTime randomDate(this DateTime dt, int days)
    {
        if (days == 0) return dt;
        return dt.AddDays(Random.Shared.Next(Math.Min(0, days), Math.Max(0, days)));
    }

    private static CultureInfo DeviceCulture()
    {
        var code = LocaleUtils.GetLocaleCode() ?? "";
        foreach (var candidate in new[] { code, code.Split('-')[0] })
        {
            if (candidate.Length == 0) continue;
            try { return CultureInfo.GetCultureInfo(candidate); }
            catch (CultureNotFoundException) { }
        }
        return CultureInfo.InvariantCulture;
    }
}
