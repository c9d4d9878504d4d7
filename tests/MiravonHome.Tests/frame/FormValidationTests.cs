/*
 * Checks the verdicts of FormValidation by feeding texts to one validator at a time and comparing
 * the ErrorCode it returns. An empty text gives NOT_PRESENT wherever a case tries it, ahead of any
 * complaint about its form. The validators need no set-up except for the birth date, which is
 * compared with the runtime's clock, so that test installs a fixed one first. getDTFromString
 * stands apart: it returns a DateTime and reports bad text by throwing.
 */
using MiravonHome.Frame;
using Platform.Scenes;
using Xunit;
using static MiravonHome.Frame.FormValidation;

namespace MiravonHome.Tests.Frame;

public class FormValidationTests
{
    private readonly FormValidation v = new();

    /// <summary>
    /// The rule looks at character classes, not at the Latin alphabet, so Greek letters pass while
    /// digits of other scripts fail. Null is answered like an empty text instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Giulia", ErrorCode.OK)]
    [InlineData("Giulia2", ErrorCode.NOT_LITERAL)]
    [InlineData("Ζωή", ErrorCode.OK)]
    [InlineData("Ann٣", ErrorCode.NOT_LITERAL)] // an Arabic-Indic digit
    [InlineData("Louis Ⅻ", ErrorCode.NOT_LITERAL)] // a Roman numeral letter is a number character
    [InlineData("", ErrorCode.NOT_PRESENT)]
    [InlineData(null, ErrorCode.NOT_PRESENT)]
    public void A_name_holds_no_number_character(string? name, ErrorCode expected) =>
        Assert.Equal(expected, v.validateStringLiteral(name));

    /// <summary>
    /// The minimum itself is accepted. Emptiness is judged apart from length: with a minimum of 0
    /// an empty text is not too short, yet it still counts as missing, while "a" passes.
    /// </summary>
    [Theory]
    [InlineData("abc", 3u, ErrorCode.OK)]
    [InlineData("ab", 3u, ErrorCode.NOT_PRESENT)]
    [InlineData("", 0u, ErrorCode.NOT_PRESENT)]
    [InlineData("a", 0u, ErrorCode.OK)]
    public void A_text_shorter_than_the_minimum_counts_as_missing(string text, uint min, ErrorCode expected) =>
        Assert.Equal(expected, v.validateLenght(text, min));

    /// <summary>
    /// The whole text has to match, so a space or line feed at the end is refused. The line feed
    /// row matters because $ in a .NET regular expression also matches just before a final line
    /// feed. A one-letter last part fails, but a numeric host passes.
    /// </summary>
    [Theory]
    [InlineData("mario.rossi@clinica.example", ErrorCode.OK)]
    [InlineData("m@clinica.example", ErrorCode.OK)]
    [InlineData("mario@clinica.e", ErrorCode.EMAIL_NOT_VALID)]
    [InlineData("mario@192.168.0.255", ErrorCode.OK)]
    [InlineData("mario rossi@clinica.example", ErrorCode.EMAIL_NOT_VALID)]
    [InlineData("mario@clinica.example ", ErrorCode.EMAIL_NOT_VALID)]
    [InlineData("mario@clinica.example\n", ErrorCode.EMAIL_NOT_VALID)]
    [InlineData("mario.clinica.example", ErrorCode.EMAIL_NOT_VALID)]
    [InlineData("", ErrorCode.NOT_PRESENT)]
    public void E_mail_addresses(string address, ErrorCode expected) =>
        Assert.Equal(expected, v.validateEmail(address));

    /// <summary>
    /// The upper limit of 15 is inclusive, and eight characters are enough when a capital, a digit
    /// and a symbol are among them.
    /// </summary>
    [Theory]
    [InlineData("abcdeF1!", ErrorCode.OK)]
    [InlineData("abcdef1!", ErrorCode.PASSWORD_NOT_VALID)] // no capital
    [InlineData("abcdeFG1", ErrorCode.PASSWORD_NOT_VALID)] // no symbol
    [InlineData("abcdeF1!abcdeF1!", ErrorCode.PASSWORD_NOT_VALID)] // sixteen characters
    [InlineData("abcdeF1!abcdeF1", ErrorCode.OK)] // fifteen
    [InlineData("abcdeF1", ErrorCode.PASSWORD_NOT_VALID)] // seven
    [InlineData("abcdeF1!\n", ErrorCode.PASSWORD_NOT_VALID)] // a final line feed is no ninth character
    [InlineData("", ErrorCode.NOT_PRESENT)]
    public void Passwords(string password, ErrorCode expected) =>
        Assert.Equal(expected, v.validatePassword(password));

    /// <summary>
    /// A sign and outer spaces are allowed, a space between digits is not. 2147483648 is one more
    /// than int.MaxValue, so overflow comes back as NOT_INTEGER and not as an exception.
    /// </summary>
    [Theory]
    [InlineData("42", ErrorCode.OK)]
    [InlineData(" -7 ", ErrorCode.OK)]
    [InlineData("+3", ErrorCode.OK)]
    [InlineData("4.5", ErrorCode.NOT_INTEGER)]
    [InlineData("1 000", ErrorCode.NOT_INTEGER)]
    [InlineData("2147483648", ErrorCode.NOT_INTEGER)]
    [InlineData("x", ErrorCode.NOT_INTEGER)]
    public void Whole_numbers(string text, ErrorCode expected) =>
        Assert.Equal(expected, v.validateInteger(text));

    /// <summary>
    /// With bounds 1 and 10 the accepted numbers are 2 to 9. Text that is missing or no number gets
    /// its own code, not a range error.
    /// </summary>
    [Theory]
    [InlineData("1", ErrorCode.LESS_THEN_MIN)]
    [InlineData("2", ErrorCode.OK)]
    [InlineData("5", ErrorCode.OK)]
    [InlineData("9", ErrorCode.OK)]
    [InlineData("10", ErrorCode.MORE_THEN_MAX)]
    [InlineData("a", ErrorCode.NOT_INTEGER)]
    [InlineData("", ErrorCode.NOT_PRESENT)]
    public void A_range_excludes_both_bounds(string text, ErrorCode expected) =>
        Assert.Equal(expected, v.validateIntRange(text, 1, 10));

    /// <summary>
    /// This checks form and ranges only: a four-digit year, two-digit month and day, month 1 to 12
    /// and day 1 to 31. A time after the date is refused, though getDTFromString can read one.
    /// </summary>
    [Theory]
    [InlineData("2024-05-17", ErrorCode.OK)]
    [InlineData("2024 05 17", ErrorCode.OK)]
    [InlineData("2024-13-01", ErrorCode.NOT_A_DATE)]
    [InlineData("2024-00-10", ErrorCode.NOT_A_DATE)]
    [InlineData("2024-05-32", ErrorCode.NOT_A_DATE)]
    [InlineData("24-05-17", ErrorCode.NOT_A_DATE)]
    [InlineData("2024-5-17", ErrorCode.NOT_A_DATE)]
    [InlineData("2024-05-17 10:30:00", ErrorCode.NOT_A_DATE)]
    [InlineData("2024--05-17", ErrorCode.NOT_A_DATE)] // an empty piece is no number
    [InlineData("2024-05-aa", ErrorCode.NOT_A_DATE)]
    [InlineData("2024-02-31", ErrorCode.OK)] // the day is not held against its month
    [InlineData("99999999999-05-17", ErrorCode.NOT_A_DATE)]
    [InlineData("", ErrorCode.NOT_PRESENT)]
    public void Dates(string text, ErrorCode expected) =>
        Assert.Equal(expected, v.validateDate(text));

    [Theory]
    [InlineData(-1, ErrorCode.OK)]
    [InlineData(0, ErrorCode.OK)]
    [InlineData(1, ErrorCode.BIRTHDATE_NOT_VALID)]
    public void A_birth_date_is_today_or_earlier(int daysFromToday, ErrorCode expected)
    {
        // The clock stands one minute before midnight, so tomorrow is refused even when it is only
        // a minute away, and today still passes.
        Runtime.Create(new SteppingClock(new DateTime(2026, 3, 10, 23, 59, 0, DateTimeKind.Local)));
        var day = new DateTime(2026, 3, 10).AddDays(daysFromToday);
        // The invariant culture keeps the Gregorian year; a culture with the Buddhist calendar
        // would write 2569 for 2026.
        Assert.Equal(expected, v.validateBirthdate(day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Stricter than validateDate, which accepts 31 February: a birth date must name a real day
    /// before it can be compared with today.
    /// </summary>
    [Theory]
    [InlineData("2001-02-31")]
    [InlineData("2001-13-01")]
    public void A_birth_date_that_names_no_day_is_no_date(string text) =>
        Assert.Equal(ErrorCode.NOT_A_DATE, v.validateBirthdate(text));

    /// <summary>
    /// Passing validateDate is no guarantee here, since that check does not hold the day against
    /// its month, while this parser throws for 30 February.
    /// </summary>
    [Fact]
    public void A_date_text_reads_as_a_date_or_a_date_and_time()
    {
        Assert.Equal(new DateTime(2024, 5, 17), getDTFromString("2024-05-17"));
        Assert.Equal(new DateTime(2024, 5, 17, 10, 30, 5), getDTFromString("2024-05-17 10:30:05"));
        Assert.Throws<FormatException>(() => getDTFromString("2024-02-30"));
        Assert.Throws<FormatException>(() => getDTFromString("2024-05"));
    }
}
