using Platform.Scenes;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace MiravonHome.Frame;

/// <summary>
/// Checks of one form field's text: names, lengths, e-mail addresses, passwords, whole numbers and ranges, dates and
/// birth dates. Keeps no state; every check answers an <see cref="ErrorCode"/>, <see cref="ErrorCode.NOT_PRESENT"/>
/// first when the text is missing or empty.
/// </summary>
public class FormValidation
{
    public enum ErrorCode
    {
        NOT_PRESENT = 0,
        NOT_LITERAL = 1,
        NOT_INTEGER = 2,
        LESS_THEN_MIN = 3,
        MORE_THEN_MAX = 4,
        EMAIL_NOT_VALID = 5,
        PASSWORD_NOT_VALID = 6,
        NOT_A_DATE = 7,
        BIRTHDATE_NOT_VALID = 8,
        OK = 9,
    }

    public const string MatchEmailPattern =
        @"^(([\w-]+\.)+[\w-]+|([a-zA-Z]{1}|[\w-]{2,}))@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])){1}|([a-zA-Z0-9]+[\w-]+\.)+[a-zA-Z]{1}[a-zA-Z0-9-]{1,23})$";

    public const string MatchPasswordPattern = @"^(?=.*[a-z])(?=.*[A-Z])(?=.*\d)(?=.*[^\da-zA-Z]).{8,15}$";

    private static readonly Regex emailRegex = new(MatchEmailPattern, RegexOptions.None, TimeSpan.FromSeconds(1));
    private static readonly Regex passwordRegex = new(MatchPasswordPattern, RegexOptions.None, TimeSpan.FromSeconds(1));

    public ErrorCode validateStringLiteral(string? str)
    {
        if (string.IsNullOrEmpty(str)) return ErrorCode.NOT_PRESENT;
        foreach (var rune in str.EnumerateRunes())
            if (Rune.IsNumber(rune)) return ErrorCode.NOT_LITERAL;
        return ErrorCode.OK;
    }

    public ErrorCode validateLenght(string? str, uint minLenght) =>
        string.IsNullOrEmpty(str) || (uint)str.Length < minLenght ? ErrorCode.NOT_PRESENT : ErrorCode.OK;

    public ErrorCode validateEmail(string? emailStr)
    {
        if (string.IsNullOrEmpty(emailStr)) return ErrorCode.NOT_PRESENT;
        return WholeMatch(emailRegex, emailStr) ? ErrorCode.OK : ErrorCode.EMAIL_NOT_VALID;
    }

    public ErrorCode validatePassword(string? pwdStr)
    {
        if (string.IsNullOrEmpty(pwdStr)) return ErrorCode.NOT_PRESENT;
        return WholeMatch(passwordRegex, pwdStr) ? ErrorCode.OK : ErrorCode.PASSWORD_NOT_VALID;
    }

    public ErrorCode validateInteger(string? intStr)
    {
        if (string.IsNullOrEmpty(intStr)) return ErrorCode.NOT_PRESENT;
        return ParseInt(intStr, out _) ? ErrorCode.OK : ErrorCode.NOT_INTEGER;
    }

    /// <summary>Both bounds exclusive: with 1 and 10 only 2 to 9 pass.</summary>
    public ErrorCode validateIntRange(string? intStr, int min, int max)
    {
        if (string.IsNullOrEmpty(intStr)) return ErrorCode.NOT_PRESENT;
        if (!ParseInt(intStr, out var value)) return ErrorCode.NOT_INTEGER;
        if (value <= min) return ErrorCode.LESS_THEN_MIN;
        if (value >= max) return ErrorCode.MORE_THEN_MAX;
        return ErrorCode.OK;
    }

    /// <summary>
    /// A date as "yyyy-MM-dd" (dashes, colons or blanks between the parts): four, two and two characters, a month of
    /// 1 to 12 and a day of 1 to 31. The day is not compared with its month's length; a time part makes it no date.
    /// </summary>
    public ErrorCode validateDate(string? dateStr)
    {
        if (string.IsNullOrEmpty(dateStr)) return ErrorCode.NOT_PRESENT;
        var pieces = Split(dateStr);
        var numbers = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!ParseInt(pieces[i], out numbers[i]))
            {
                Debug.LogError("FormValidation: \"" + pieces[i] + "\" is not a number in the date \"" + dateStr + "\"");
                return ErrorCode.NOT_A_DATE;
            }
        }
        if (pieces.Length != 3) return ErrorCode.NOT_A_DATE;
        bool shape = pieces[0].Length == 4 && pieces[1].Length == 2 && pieces[2].Length == 2;
        return shape && numbers[1] is >= 1 and <= 12 && numbers[2] is >= 1 and <= 31 ? ErrorCode.OK : ErrorCode.NOT_A_DATE;
    }

    /// <summary>
    /// <see cref="validateDate"/>, then the date must be today or earlier (local date). A text that passes the date
    /// check but names a day that does not exist (the 31st of February) is no date either.
    /// </summary>
    public ErrorCode validateBirthdate(string? dateStr)
    {
        var asDate = validateDate(dateStr);
        if (asDate != ErrorCode.OK) return asDate;
        DateTime date;
        try { date = getDTFromString(dateStr!); }
        catch (FormatException) { return ErrorCode.NOT_A_DATE; }
        return date <= AppClock.Now.Date ? ErrorCode.OK : ErrorCode.BIRTHDATE_NOT_VALID;
    }

    /// <summary>
    /// The date that the text describes: with three numbers year-month-day at midnight, otherwise year, month, day,
    /// hour, minute and second from the first six. A text that describes no date raises <see cref="FormatException"/>.
    /// </summary>
    public static DateTime getDTFromString(string dateStr)
    {
        var pieces = Split(dateStr);
        var n = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (!ParseInt(pieces[i], out n[i])) throw new FormatException("\"" + pieces[i] + "\" is not a number in \"" + dateStr + "\"");
        try
        {
            if (n.Length == 3) return new DateTime(n[0], n[1], n[2]);
            if (n.Length >= 6) return new DateTime(n[0], n[1], n[2], n[3], n[4], n[5]);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new FormatException("\"" + dateStr + "\" names no existing date", e);
        }
        throw new FormatException("\"" + dateStr + "\" has " + n.Length + " numbers, neither a date nor a date and time");
    }

    private static string[] Split(string text) => text.Replace('-', ' ').Replace(':', ' ').Split(' ');

    private static bool ParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    // A pattern's "$" also matches before a final line feed: the whole text must be the match.
    private static bool WholeMatch(Regex regex, string text)
    {
        try
        {
            var match = regex.Match(text);
            return match.Success && match.Index == 0 && match.Length == text.Length;
        }
        catch (RegexMatchTimeoutException)
        {
            Debug.LogError("FormValidation: a text of " + text.Length + " characters took too long to check");
            return false;
        }
    }
}
