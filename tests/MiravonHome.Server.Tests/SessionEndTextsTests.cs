/*
 * Reads a fixed list of text keys straight from DemoTranslations, with no server started: the
 * English text is fetched first, then every locale's text is compared with it.
 */
using MiravonHome.Server.Seed;

namespace MiravonHome.Server.Tests;

/// <summary>The texts the recap, the charging advice and the clinician's closing message read: translated in every locale.</summary>
public class SessionEndTextsTests
{
    [Theory]
    [InlineData("CANT_COMPUTE")]
    [InlineData("MAXIMAL_LABEL")]
    [InlineData("DYNAMIC_EXERCISE_LABEL")]
    [InlineData("NEXT_RIGHT_SIDE")]
    [InlineData("FIRST_SET_ENDED")]
    [InlineData("SECOND_SET_LEFT_ENDED")]
    [InlineData("FOURTH_SET_ENDED")]
    [InlineData("TITLE_AFTER_MESSAGE")]
    [InlineData("CHARGE_SENSOR")]
    [InlineData("PREVIOUS_RESULTS")]
    [InlineData("SESSION_DONE_TODAY")]
    [InlineData("NEXT_SESSION_TOMORROW")]
    [InlineData("PROGRAMME_DONE")]
    [InlineData("XP_GAINED")]
    public void Each_text_of_the_session_s_end_exists_in_every_locale_and_is_translated(string key)
    {
        var english = DemoTranslations.Text("gen", key, "en-US");
        Assert.False(string.IsNullOrWhiteSpace(english), key + " has no English text");
        foreach (var locale in DemoTranslations.Locales)
        {
            var text = DemoTranslations.Text("gen", key, locale);
            Assert.False(string.IsNullOrWhiteSpace(text), locale + " lacks " + key);
            // A text equal to its key would mean the key itself is shown to the user in place of a
            // sentence.
            Assert.NotEqual(key, text);
            // English is left out because it would be compared with itself; in other locales even
            // a legitimately identical word fails.
            if (locale != "en-US") Assert.NotEqual(english, text);
        }
    }
}
