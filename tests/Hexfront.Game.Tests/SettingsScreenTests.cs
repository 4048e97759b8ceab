/*
 * Presses the buttons of the settings dialog and checks that the running state, the label and the
 * stored option change together. Open builds the tree on the title, pushes the dialog and returns
 * its controller. Several tests call StoredOptions.Reload before reading an option, so that the
 * value comes from storage and not from memory. Language and stored options are static, so the
 * tests that change the language or the computer level clean up in a finally block.
 */
using Kiro;
using Kiro.UI;
using Kiro.Utility;

[Collection(MenuScreensTests.Collection)]
public class SettingsScreenTests : MenusTestBase
{
    public SettingsScreenTests() : base("hexfront-settings-") { }

    private SettingsViewController Open()
    {
        Start("Title");
        UrlScheme.Open("menu://push.dialog/Settings");
        Headless.RunFor(0.6f);
        return Assert.IsType<SettingsViewController>(Dialog.GetStackTopViewController());
    }

    [Fact]
    public void Quality_cycles_through_three_levels_back_to_the_start_storing_each_step()
    {
        var s = Open();
        Assert.Equal("MES_QUALITYMID", s.qualityText!.textId);
        var seen = new List<(int stored, int level, int fps, int vsync, string key)>();
        // Three clicks make one full round. The level starts at 1 and goes on to 2, 0 and 1, so
        // the wrap from 2 to 0 is covered.
        for (var i = 0; i < 3; i++)
        {
            ClickOn(Find(s.GameObject, "Quality"));
            StoredOptions.Reload(); // what the next start reads
            seen.Add((StoredOptions.GetInt("ScreenQuarity", -1), Screen.QualityLevel, Screen.TargetFrameRate, Screen.VSyncCount, s.qualityText.textId));
        }
        // Only level 2 runs at 60 frames with a vsync count of 1; the other two have 30 frames and
        // a count of 2.
        Assert.Equal(new[]
        {
            (2, 2, 60, 1, "MES_QUALITYHI"),
            (0, 0, 30, 2, "MES_QUALITYLOW"),
            (1, 1, 30, 2, "MES_QUALITYMID"),
        }, seen);
    }

    [Fact]
    public void The_screen_button_cycles_the_window_shape_with_its_icon()
    {
        var s = Open();
        var shapes = new List<(ScreenOrientation, string, Sprite?)>();
        for (var i = 0; i < 3; i++)
        {
            // The handler is called directly. The icon must change along with the text, and the
            // third call comes back to AutoRotation.
            s.OnScreen();
            shapes.Add((Screen.Orientation, s.screenText!.textId, s.screenIconImage!.Sprite));
        }
        Assert.Equal(new[]
        {
            (ScreenOrientation.Portrait, "MES_SCREENPORTRAIT", s.screenVImage),
            (ScreenOrientation.Landscape, "MES_SCREENLANDSCAPE", s.screenHImage),
            (ScreenOrientation.AutoRotation, "MES_SCREENAUTO", s.screenAImage),
        }, shapes);
        // AutoRotation is stored as 0; the default of -1 would mean that nothing was stored.
        Assert.Equal(0, StoredOptions.GetInt("ScreenOrientation", -1));
    }

    /// <summary>
    /// The chain closes from jp to en, and en is also what the last two rows fall to.
    /// </summary>
    [Theory]
    [InlineData("en", "fr")]
    [InlineData("ru", "jp")]
    [InlineData("jp", "en")]
    [InlineData("kr", "en")]
    [InlineData("", "en")]
    public void The_language_cycle(string current, string next) =>
        Assert.Equal(next, SettingsViewController.NextLanguage(current));

    [Fact]
    public void A_language_change_rereads_every_bound_text_hidden_ones_included_and_is_stored()
    {
        // Starts from jp because the next language after it is en, whose wording is compared
        // below.
        TextData.ChangeLanguage("jp");
        try
        {
            var s = Open();
            var title = (TitleViewController)Content.GetStackTopViewController()!;
            var arcadeLabel = title.arcadeButton!.GetComponentInChildren<BindingText>(true)!;
            // The arcade button is hidden, so its label proves that inactive texts are reread too.
            Assert.False(title.arcadeButton.ActiveSelf);
            ClickOn(Find(s.GameObject, "Language"));
            Assert.Equal("en", TextData.GetCurrentLang());
            StoredOptions.Reload();
            Assert.Equal("en", StoredOptions.GetString("LangOption"));
            Assert.Equal(TextData.Text("MES_ARCADEMODE"), arcadeLabel.GetComponent<Text>()!.Value);
            Assert.Equal("Settings", Find(s.GameObject, "Heading").GetComponent<Text>()!.Value);
            Assert.Equal("Language: English", Find(s.GameObject, "Language").GetComponentInChildren<Text>(true)!.Value);
        }
        finally
        {
            TextData.ChangeLanguage("en");
        }
    }

    [Fact]
    public void The_computer_level_cycles_normal_hard_normal_storing_each_step_for_new_battles()
    {
        try
        {
            StoredOptions.SetString(AILevels.StoredKey, "bogus"); // an unknown stored level reads as normal
            var s = Open();
            Assert.Equal("MES_AILEVEL_NORMAL", s.aiLevelText!.textId);
            var seen = new List<(string stored, AILevel level, string key)>();
            // Two clicks cover both levels and the return to normal.
            for (var i = 0; i < 2; i++)
            {
                ClickOn(Find(s.GameObject, "AILevel"));
                StoredOptions.Reload(); // what the next start reads
                seen.Add((StoredOptions.GetString(AILevels.StoredKey), AILevels.Stored(), s.aiLevelText.textId));
            }
            Assert.Equal(new[]
            {
                ("hard", AILevel.Hard, "MES_AILEVEL_HARD"),
                ("normal", AILevel.Normal, "MES_AILEVEL_NORMAL"),
            }, seen);

            // Written straight to the stored options, so the reopened dialog must take its label
            // from there and not from the last click.
            StoredOptions.SetString(AILevels.StoredKey, "hard");
            var reopened = Open();
            Assert.Equal("Computer: hard", Find(reopened.GameObject, "AILevel").GetComponentInChildren<Text>(true)!.Value);
        }
        finally { StoredOptions.DeleteKey(AILevels.StoredKey); }
    }

    [Fact]
    public void The_sound_switch_mutes_and_unmutes_and_is_stored()
    {
        var s = Open();
        var sound = Find(s.GameObject, "Sound");
        var mute = sound.GetComponent<MuteButton>()!;
        Assert.False(mute.isMute);
        ClickOn(sound);
        Assert.True(mute.isMute);
        // Muting has to show in the master volume, in the button picture and, after a reload, in
        // the stored option.
        Assert.Equal(0f, Audio.MasterVolume);
        Assert.Same(mute.muteOnImage, mute.buttonImage!.Sprite);
        StoredOptions.Reload();
        Assert.Equal(1, StoredOptions.GetInt("MuteOption"));
        ClickOn(sound);
        Assert.Equal(1f, Audio.MasterVolume);
        Assert.Equal("MES_SOUND_ON", mute.label!.textId);
    }

    [Fact]
    public void The_full_screen_switch_asks_for_full_screen_and_follows_it()
    {
        var s = Open();
        ClickOn(Find(s.GameObject, "Fullscreen"));
        Assert.True(Screen.Fullscreen);
        Assert.Equal("MES_FULLSCREEN_ON", s.fullscreenText!.textId);
        Screen.Fullscreen = false; // F11 in the window
        // Full screen was switched off without the button, so the label has to pick up the change
        // while a frame runs.
        Headless.Frame();
        Assert.Equal("MES_FULLSCREEN_OFF", s.fullscreenText.textId);
    }
}
