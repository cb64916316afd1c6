using Valence.Host;
using Valence.Services;

namespace Valence.Tests.CatchGame;

/// <summary>
/// The settings panel's globe and note act as the language and sound buttons beside them; the information button on
/// a machine that cannot open web pages shows the page's address instead.
/// </summary>
public class SettingsIconsAndAddressTests
{
    [Fact]
    public void The_globe_switches_the_language_as_the_language_button_does()
    {
        var host = MenuRun.AtMenu();
        host.Click("settingsButton");
        host.Click("languageIcon");
        host.Seconds(0.5f); // the restart after a language press
        Assert.Equal("FRA", GameData.currentLang);
        Assert.Equal("FRA", host.Engine.Store.GetString("lang"));
        Assert.True(host.Active("settingsPanel")); // the panel comes back open, as after the language button
        host.Click("langButton");
        host.Seconds(0.5f);
        Assert.Equal("POR", GameData.currentLang);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void The_note_switches_the_sound_as_the_speaker_does()
    {
        var host = MenuRun.AtMenu();
        host.Click("settingsButton");
        host.Click("soundIcon");
        Assert.True(host.Active("sfxButtonOff"));
        Assert.Equal(0, host.Engine.Store.GetInt(GameData.SOUND_KEY, 1));
        host.Click("soundIcon");
        Assert.True(host.Active("sfxButtonOn"));
        Assert.Equal(1, host.Engine.Store.GetInt(GameData.SOUND_KEY, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_info_button_shows_the_address_only_when_the_page_cannot_be_opened(bool cannotOpen)
    {
        var host = MenuRun.AtMenu();
        host.Platform.CannotOpen = cannotOpen;
        host.Click("infoButton");
        host.Step();
        Assert.Equal(cannotOpen, host.Active("addressPanel"));
        if (!cannotOpen)
        {
            Assert.Equal(["https://en.wikipedia.org/wiki/Chemical_compound"], host.Platform.Opened);
            return;
        }
        Assert.Equal("https://en.wikipedia.org/wiki/Chemical_compound", host.TextOf("addressText"));
        Assert.Equal(GameTexts.Get("menu_noopen", "ENG"), host.TextOf("addressMessage"));
        // The back key closes it and nothing else; the close button and a tap beside it close it too.
        host.PressKey(Key.Escape);
        Assert.False(host.Active("addressPanel"));
        Assert.False(host.Engine.QuitRequested);
        host.Click("infoButton");
        host.Click("addressCloseButton");
        Assert.False(host.Active("addressPanel"));
        Assert.Equal(0, host.Log.ErrorCount);
    }
}
