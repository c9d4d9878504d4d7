/*
 * Checks the upper-casing of Greek, accented Latin and Chinese text.
 */
using Platform.Ui;

namespace Platform.Tests.Ui;

public class TextCaseTests
{
    [Theory]
    [InlineData("Έξοδος", "ΕΞΟΔΟΣ")]
    [InlineData("Έναρξη άσκησης", "ΕΝΑΡΞΗ ΑΣΚΗΣΗΣ")]
    [InlineData("Ελληνικά ΐ ΰ", "ΕΛΛΗΝΙΚΑ Ϊ Ϋ")]
    [InlineData("προϊόν", "ΠΡΟΪΟΝ")]
    [InlineData("Café déjà vu", "CAFÉ DÉJÀ VU")]
    [InlineData("训练 ok", "训练 OK")]
    public void Upper_case_drops_greek_accents_but_keeps_the_diaeresis_and_other_scripts_accents(string text, string expected)
    {
        Assert.Equal(expected, TextCase.Upper(text));
        // Each character is converted on its own here, so no result may depend on its neighbours.
        Assert.Equal(expected, string.Concat(text.Select(TextCase.Upper)));
    }
}
