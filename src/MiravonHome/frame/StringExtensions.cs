using System.Text.RegularExpressions;

namespace MiravonHome.Frame;

/// <summary>Letter-case tests and the conversion of camel-case keys into translation keys.</summary>
public static class StringExtensions
{
    private static readonly Regex InnerCapital = new(@"(\B[A-Z])", RegexOptions.Compiled);

    /// <summary>True when every character is an upper-case letter (the empty text too), or when the text holds a digit.</summary>
    public static bool IsAllUpperCase(this string str)
    {
        if (str.All(char.IsUpper)) return true;
        return str.Any(char.IsDigit);
    }

    public static bool IsAllLowerCase(this string str) => str.All(char.IsLower);

    /// <summary>"startButton" becomes "START_BUTTON".</summary>
    public static string camelToUpperSnake(this string str) => InnerCapital.Replace(str, "_$1").ToUpperInvariant();
}
