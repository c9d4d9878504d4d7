using System.Globalization;

namespace MiravonHome.Home;

/// <summary>
/// Dates and numbers of the programme tables as the home reads them: dates as local date-times ("yyyy-MM-dd" parses to
/// 00:00), whole numbers in decimal. A value that does not read is a damaged store and raises an error to the caller.
/// </summary>
public static class StoreDates
{
    public static DateTime Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException("empty date in the store");
        return DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal | DateTimeStyles.AllowWhiteSpaces);
    }

    public static bool IsToday(string? text) => Parse(text) == SessionClock.Now().Date;

    public static int Int(string? text) =>
        int.Parse(text ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stored flags are "1"/"0" or "true"/"false".</summary>
    public static bool Flag(string? text) =>
        text != null && (text == "1" || text.Equals("true", StringComparison.OrdinalIgnoreCase));
}
