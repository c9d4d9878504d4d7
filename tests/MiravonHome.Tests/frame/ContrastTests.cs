/*
 * Checks the contrast arithmetic and the choice of text colour built on it. Fixed colour pairs pin
 * Contrast.Ratio, then the colours of two editions go through Contrast.TextOn at four sizes, and
 * single cases pin when white gives way to Contrast.Ink. Theme is shared static state, so the
 * edition test resets it before and after use.
 */
using MiravonHome.Frame;
using Color = Platform.Graphics.Color;

namespace MiravonHome.Tests.Frame;

public class ContrastTests
{
    [Theory]
    [InlineData(255, 255, 255, 0, 0, 0, 21.0)]
    [InlineData(255, 255, 255, 0, 161, 223, 2.93)] // the customer edition's cyan under white text
    [InlineData(255, 255, 255, 0, 72, 234, 6.74)]
    [InlineData(255, 255, 255, 80, 225, 188, 1.64)] // the teal of the graphs
    public void Ratios_follow_the_WCAG_formula(int r1, int g1, int b1, int r2, int g2, int b2, double expected)
    {
        var ratio = Contrast.Ratio(Color.FromBytes((byte)r1, (byte)g1, (byte)b1), Color.FromBytes((byte)r2, (byte)g2, (byte)b2));
        // Compares after rounding to one decimal, so 2.93 passes as 2.9.
        Assert.Equal(expected, ratio, 1);
    }

    [Theory]
    [InlineData("Zuvo")]
    [InlineData("NorquelsApp")]
    public void Text_on_every_edition_colour_meets_AA_for_body_and_large_text(string product)
    {
        using var temp = new Fixtures.TempDataFolder(product);
        // The reset comes after the folder is set up for the product, so the colours read below
        // belong to that edition.
        Theme.ResetForTests();
        try
        {
            foreach (var background in new[] { Theme.mainColor, Theme.secondaryColor, Theme.graphColor })
            foreach (var size in new[] { 28f, 32f, 56f, 80f })
                Assert.True(Contrast.Ratio(Contrast.TextOn(background, size), background) >= Contrast.Required(size),
                    product + " " + background + " at " + size + " px");
        }
        finally { Theme.ResetForTests(); }
    }

    [Fact]
    public void White_stays_where_it_reads_and_the_ink_replaces_it_where_it_does_not()
    {
        Assert.Equal(Color.white, Contrast.TextOn(Color.FromBytes(0, 72, 234), 30));
        Assert.Equal(Contrast.Ink, Contrast.TextOn(Color.FromBytes(0, 161, 223), 30));
        // Large text needs only 3:1, which white on this orange reaches and body text does not.
        var orange = Color.FromBytes(222, 110, 0);
        // White on this orange is about 3.3:1, enough at 56 px but below the 4.5:1 needed at 28
        // px.
        Assert.Equal(Color.white, Contrast.TextOn(orange, 56));
        Assert.Equal(Contrast.Ink, Contrast.TextOn(orange, 28));
    }
}
