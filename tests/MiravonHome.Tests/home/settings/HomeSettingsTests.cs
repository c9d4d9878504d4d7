/*
 * Checks the side menu and the settings panel of the home, pressing buttons by object name. xunit
 * creates the class anew for each test, so each gets its own SettingsRig. The sound switches
 * change the live configuration at once, the save button writes it to the file, and leaving
 * unsaved restores the stored values. The tests therefore compare the live record, the marks on
 * screen and the file.
 */
using Platform.Graphics;
using Platform.Android;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Store;

namespace MiravonHome.Tests.Home.Settings;

public sealed class HomeSettingsTests : IDisposable
{
    private readonly SettingsRig r = new();

    public void Dispose() => r.Dispose();

    /// <summary>
    /// Turning music on switches voice off, and turning it off again brings voice back if it was on
    /// before: with voice on at opening "MusicOn MusicOff" ends with voice on, with both off it
    /// ends with both off. Voice treats music the same way.
    /// </summary>
    [Theory]
    // music, voice at opening; the buttons pressed; music, voice after
    [InlineData(false, true, "MusicOn", true, false)]
    [InlineData(false, true, "MusicOn MusicOff", false, true)]
    [InlineData(false, false, "MusicOn MusicOff", false, false)]
    [InlineData(true, false, "VoiceOn", false, true)]
    [InlineData(true, false, "VoiceOn VoiceOff", true, false)]
    [InlineData(false, false, "VoiceOn MusicOn", true, false)]
    public void Music_and_voice_commands_are_never_both_on_and_nothing_is_written_before_the_save(bool music, bool voice, string presses, bool musicAfter, bool voiceAfter)
    {
        r.Live.music = music;
        r.Live.speechComands = voice;
        // Written before the home opens, so the file and the live record agree and the save button
        // starts off.
        r.H.F.Config.Write();
        var before = r.FileText();
        r.Open();
        r.OpenSettings();
        Assert.False(r.SaveEnabled);
        r.Press("SoundTabButton");
        Assert.Equal(music, SettingsRig.Checked("MusicOn"));
        Assert.Equal(voice, SettingsRig.Checked("VoiceOn"));
        foreach (var p in presses.Split(' ')) r.Press(p);

        Assert.Equal((musicAfter, voiceAfter), (r.Live.music, r.Live.speechComands));
        // The marks say what the live record holds.
        Assert.Equal((musicAfter, !musicAfter, voiceAfter, !voiceAfter),
            (SettingsRig.Checked("MusicOn"), SettingsRig.Checked("MusicOff"), SettingsRig.Checked("VoiceOn"), SettingsRig.Checked("VoiceOff")));
        Assert.True(r.SaveEnabled);
        // The whole text of the file is compared, so a write of any field before the save would
        // show.
        Assert.Equal(before, r.FileText());

        r.Press(SaveSettings.ObjectName);
        Assert.False(r.SaveEnabled);
        var stored = Config.Parse(r.FileText());
        Assert.Equal((musicAfter, voiceAfter), (stored.music, stored.speechComands));
    }

    [Fact]
    public void Leaving_unsaved_brings_back_the_stored_music_voice_and_language_and_after_a_save_changes_nothing()
    {
        r.Live.music = false;
        r.Live.speechComands = true;
        r.H.F.Config.Write();
        r.Open();
        r.OpenSettings();
        r.Press("SoundTabButton");
        r.Press("MusicOn");
        // Changed directly on the live record. MusicOn has already turned the save button on, so
        // leaving restores the language along with the two switches.
        r.Live.language = "de";
        Assert.Equal((true, false), (r.Live.music, r.Live.speechComands));

        r.Press("SettingsBack");
        Assert.Equal((false, true, "en"), (r.Live.music, r.Live.speechComands, r.Live.language));
        Assert.False(SettingsRig.Find("SettingsPanel").activeSelf);
        Assert.Equal("en-US", I18nMgr.instance.currentLocale);

        // After a save the stored values are the new ones, so the same way out leaves them in
        // place.
        r.OpenSettings();
        r.Press("SoundTabButton");
        Assert.True(SettingsRig.Checked("VoiceOn"));
        r.Press("MusicOn");
        r.Press(SaveSettings.ObjectName);
        r.Press("SettingsBack");
        Assert.Equal((true, false), (r.Live.music, r.Live.speechComands));
    }

    [Fact]
    public void Leaving_without_changes_touches_neither_the_configuration_nor_the_locale()
    {
        r.Live.music = true;
        r.H.F.Config.Write();
        r.Open();
        r.OpenSettings();
        // Changed behind the panel's back, not through a switch: the save button stays off.
        r.Live.music = false;
        r.Live.language = "fr";
        // Restoring depends on the save button being on; here it is off, so the changed values
        // stay as they are.
        r.Press("SettingsBack");
        Assert.Equal((false, "fr"), (r.Live.music, r.Live.language));
        Assert.Equal("en-US", I18nMgr.instance.currentLocale);
    }

    [Fact]
    public void A_pressed_entry_is_highlighted_for_half_a_second_then_the_menu_closes_and_the_background_closes_it_at_once()
    {
        r.Open();
        r.Press("MenuButton");
        var menu = SettingsRig.Find("SideMenu");
        Assert.True(menu.activeSelf);
        r.Press("LogoutEntry");
        Assert.Equal(Theme.mainColor, SettingsRig.Find("LogoutEntry").GetComponent<Image>()!.color);
        Assert.Equal(Color.white, SettingsRig.Find("LogoutEntryLabel").GetComponent<Text>()!.color);
        Assert.Equal(Color.black, SettingsRig.Find("InfoEntryLabel").GetComponent<Text>()!.color);
        Assert.True(SettingsRig.Find("LogoutPanel").activeSelf);
        // 24 frames are 0.4 s, when the menu is still open; 12 more make 0.6 s, past the half
        // second.
        r.Rt.Steps(24);
        Assert.True(menu.activeSelf);
        r.Rt.Steps(12);
        Assert.False(menu.activeSelf);
        Assert.Equal(Color.black, SettingsRig.Find("LogoutEntryLabel").GetComponent<Text>()!.color);

        r.Press("MenuButton");
        // No frames are stepped before the check: the background closes the menu within the press
        // itself.
        r.Press("MenuBackground");
        Assert.False(menu.activeSelf);
    }

    [Fact]
    public void The_settings_tabs_show_one_content_at_a_time()
    {
        r.Open();
        r.OpenSettings();
        // The panel opens on the language tab. The marker under a tab button has to move together
        // with the content.
        Assert.True(SettingsRig.Find("LanguageTab").activeSelf);
        Assert.False(SettingsRig.Find("SoundTab").activeSelf);
        r.Press("SoundTabButton");
        Assert.False(SettingsRig.Find("LanguageTab").activeSelf);
        Assert.True(SettingsRig.Find("SoundTab").activeSelf);
        Assert.True(SettingsRig.Find("SoundTabButtonMarker").activeSelf);
        Assert.False(SettingsRig.Find("LanguageTabButtonMarker").activeSelf);
    }
}
