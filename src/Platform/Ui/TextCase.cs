using System.Globalization;
using System.Text;

namespace Platform.Ui;

/// <summary>
/// Upper case as a reader expects it: Greek capitals lose their accents and breathings (a word in capitals is written
/// without tonos) but keep the diaeresis; every other script is upper-cased as is.
/// </summary>
public static class TextCase
{
    public static string Upper(string text)
    {
        var upper = text.ToUpperInvariant();
        if (!HasGreek(upper)) return upper;
        // Letters such as ΐ have no capital of their own: their base letter takes the capital once decomposed.
        var decomposed = upper.Normalize(NormalizationForm.FormD).ToUpperInvariant();
        var sb = new StringBuilder(decomposed.Length);
        char baseChar = '\0';
        foreach (char c in decomposed)
        {
            if (IsGreekAccent(c) && IsGreek(baseChar)) continue;
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark) baseChar = c;
            sb.Append(c);
        }
        return sb.ToString().Normalize(NormalizationForm.FormC);
    }

    /// <summary>The capital of one character, by the same rule.</summary>
    public static char Upper(char c)
    {
        char u = char.ToUpperInvariant(c);
        if (!IsGreek(u)) return u;
        var s = Upper(c.ToString());
        return s.Length == 1 ? s[0] : u;
    }

    private static bool HasGreek(string s)
    {
        foreach (char c in s) if (IsGreek(c)) return true;
        return false;
    }

    /// <summary>A Greek letter (basic or extended block), accented or not.</summary>
    public static bool IsGreekLetter(int cp) => cp is >= 0x0370 and <= 0x03FF or >= 0x1F00 and <= 0x1FFF && char.IsLetter((char)cp);

    private static bool IsGreek(char c) => c is >= '\u0370' and <= '\u03FF' or >= '\u1F00' and <= '\u1FFF';

    // Acute (tonos, oxia), grave (varia), perispomeni, the two breathings and the iota subscript.
    private static bool IsGreekAccent(char c) => c is '\u0301' or '\u0300' or '\u0342' or '\u0313' or '\u0314' or '\u0345';
}
