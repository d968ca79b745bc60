/*
 * Drives the settings panel by taps at screen positions and checks both the picture and what lies
 * behind it: saved preferences, sound volumes, haptics and the current language. Session prepares
 * the saved state before the scene is built, OpenPanel unfolds the panel, and Tap presses the
 * centre of a control. The panel and the sounds are reached through static instances, so a session
 * has to be running before they are used.
 */
using Lobcar.Engine.Platform;
using Lobcar.Engine.Storage;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.UI;
using Lobcar.Testing.Audio;

namespace Lobcar.Game.Tests.UI;

/// <summary>The settings panel of the menu on the real game: folding, the three switches and the language control, driven by taps.</summary>
public sealed class SettingsPanelTests
{
    private const string MUSIC = "Sounds/Music";

    /// <summary>
    /// Marks the story as shown so that its window does not cover the menu, then runs the caller's
    /// step. Both happen before the scene exists, so preferences written there are what the
    /// switches start from.
    /// </summary>
    private static GameSession Session(Action? before = null) => new(beforeScene: () =>
    {
        Storage.Saves.StoryShown = true;
        before?.Invoke();
    });

    /// <summary>
    /// Turns the centre of the control's rectangle into a screen point, so the tap goes through the
    /// real input path. The control must have a RectTransform.
    /// </summary>
    private static void Tap(GameSession game, Engine.Scene.Component control)
    {
        var rect = control.GetComponent<RectTransform>()!;
        Windows.Tap(game, rect.LocalToScreen(rect.Rect.Center));
    }

    /// <summary>
    /// Waits for the menu to settle, taps, then waits longer than the 0.4 s unfolding. The control
    /// toggles, so call this only while the panel is shut.
    /// </summary>
    private static SettingsButton OpenPanel(GameSession game)
    {
        game.Host.RunSeconds(0.5f);
        var settings = SettingsButton.Instance!;
        Tap(game, settings.SceneObject.GetComponentsInChildren<Button>().First(b => b.Name == "Button"));
        game.Host.RunSeconds(0.5f);
        return settings;
    }

    [Fact]
    public void SettingsControl_OpensThePanelTo358_AndShutsItAgain_EachIn0_4s()
    {
        using var game = Session();
        game.Host.RunSeconds(0.3f);
        var settings = SettingsButton.Instance!;
        Assert.Equal(0f, settings.Panel!.Size.Y);
        var control = settings.SceneObject.GetComponentsInChildren<Button>().First(b => b.Name == "Button");

        Tap(game, control);
        // Half of the 0.4 s: the height must lie strictly between shut and open, which a jump
        // would fail. The next 0.25 s bring the total to 0.45 s, past the end.
        game.Host.RunSeconds(0.2f);
        Assert.InRange(settings.Panel.Size.Y, 1f, SettingsButton.OPEN_HEIGHT - 1f);
        game.Host.RunSeconds(0.25f);
        Assert.Equal(SettingsButton.OPEN_HEIGHT, settings.Panel.Size.Y, 2);
        Assert.True(settings.Opened);

        Tap(game, control);
        game.Host.RunSeconds(0.45f);
        Assert.Equal(0f, settings.Panel.Size.Y, 2);
        Assert.False(settings.Opened);
    }

    [Fact]
    public void FreshInstall_HasEverySwitchOn_AndTheFirstRedrawMakesNoClick()
    {
        using var game = Session();
        game.Host.RunSeconds(0.5f);

        // The key is passed as the message so that a failure names the switch.
        foreach (var toggle in Panel().GetComponentsInChildren<SettingToggle>())
            Assert.True(toggle.MyToggle!.IsOn, toggle.Key);
        Assert.True(Services.Haptics.Enabled);
        Assert.Empty(game.Host.Audio.Of("Sounds/Click"));
    }

    [Theory]
    [InlineData("Music")]
    [InlineData("Sound")]
    [InlineData("Vibration")]
    public void SwitchingOff_SavesZero_AppliesAtOnce_AndShowsTheOffIcon(string row)
    {
        using var game = Session();
        var settings = OpenPanel(game);
        var toggle = settings.Panel!.Transform.Find(row)!.SceneObject.GetComponentInChildren<SettingToggle>()!;
        // Null for a row without an "Off" child. The later comparison then expects false on both
        // sides; for a row that has the icon, it must be active.
        var offIcon = settings.Panel.Transform.Find(row + "/Off");
        // Opening the panel has already clicked, so only an increase over this count belongs to
        // the switch.
        int clicks = game.Host.Audio.Of("Sounds/Click").Count;

        Tap(game, toggle.MyToggle!);
        game.Host.RunFrames(2);

        Assert.False(toggle.MyToggle!.IsOn);
        // The fallback 1 means on, so 0 can only come from a saved value.
        Assert.Equal(0, game.Host.Prefs.GetInt(toggle.Key, 1));
        Assert.Equal(offIcon != null, offIcon?.SceneObject.ActiveSelf == true);
        var sounds = Sounds.Instance!;
        var music = Assert.Single(game.Host.Audio.Of(MUSIC));
        switch (row)
        {
            case "Music":
                Assert.False(sounds.MusicOn);
                Assert.Equal(0f, music.Volume);
                break;
            case "Sound":
                Assert.False(sounds.IsOn);
                // The sound is still started, and its volume must be 0. The music has its own
                // switch and must stay audible.
                Sounds.Instance!.PlaySound(Sounds.SoundType.Win, 1f);
                game.Host.RunFrames(2);
                Assert.Equal(0f, game.Host.Audio.LastOf("Sounds/Win")!.Volume);
                Assert.True(music.Volume > 0f);
                break;
            default:
                Assert.False(game.Host.Haptics.Enabled);
                Assert.True(music.Volume > 0f);
                break;
        }
        // A later change clicks (the sound switch's own click is already silenced).
        if (row != "Sound")
            Assert.True(game.Host.Audio.Of("Sounds/Click").Count > clicks);
    }

    [Fact]
    public void SavedOffSwitches_AreShownOff_AndKeepTheirTargetsOff_NextRun()
    {
        using var game = Session(() =>
        {
            // Written before the scene is built, as an earlier run would have left them.
            Prefs.Current!.SetInt(MusicButton.KEY, 0);
            Prefs.Current!.SetInt(SoundButton.KEY, 0);
            Prefs.Current!.SetInt(VibroButton.KEY, 0);
        });
        game.Host.RunSeconds(0.5f);

        Assert.All(Panel().GetComponentsInChildren<SettingToggle>(), t => Assert.False(t.MyToggle!.IsOn));
        Assert.False(Sounds.Instance!.MusicOn);
        Assert.False(Sounds.Instance.IsOn);
        Assert.False(game.Host.Haptics.Enabled);
        Assert.True(Panel().Transform.Find("Music/Off")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void LanguageControl_StepsThroughEveryLanguageInOrder_RedrawingEveryLabelInItsFont_AndWrapsToEnglish()
    {
        using var game = Session();
        var settings = OpenPanel(game);
        var control = settings.SceneObject.GetComponentInChildren<LanguageSwitch>()!;
        // Collected once, so the labels checked after each tap are the same objects and must be
        // redrawn in place.
        var translated = Interface.Instance!.SceneObject.GetComponentsInChildren<Translate>()
            .Select(t => t.GetComponent<Label>()!).ToList();
        var names = new List<string>();

        // The game starts in English, so the first tap leads to the second language and the last
        // one wraps back to English.
        foreach (var expected in Enum.GetValues<Localization.Languages>().Skip(1).Append(Localization.Languages.EN))
        {
            Tap(game, control);
            Assert.Equal(expected, Localization.CurrentLanguage);
            Assert.Equal(expected.ToString(), game.Host.Prefs.GetString(Localization.LANGUAGE_KEY));
            // The underscore closes the set's name, so a set whose name merely begins the same way
            // does not match.
            string set = Localization.FontSetOf(expected) + "_";
            Assert.StartsWith(set, control.Icon!.Font!.Name);
            Assert.All(translated, label => Assert.StartsWith(set, label.Font!.Name));
            names.Add(control.Icon.Text);
        }
        // One name is noted per tap; as many different names as languages means that none was
        // skipped or repeated.
        Assert.Equal(Localization.LANGUAGE_COUNT, names.Distinct().Count());
        // The language with value n is reached by tap n, which is stored at index n - 1.
        Assert.Equal("日本語", names[(int)Localization.Languages.JA - 1]);
        Assert.Equal("English", names[^1]);
    }

    [Fact]
    public void PanelFolds_WhenTheMenuGoes_AndBackKeyShutsIt()
    {
        using var game = Session();
        var settings = OpenPanel(game);
        Assert.True(Interface.Instance!.Back());
        game.Host.RunSeconds(0.5f);
        Assert.False(settings.Opened);
        // The first press was used up by the panel; with nothing left to close, Back reports
        // false.
        Assert.False(Interface.Instance.Back());

        settings = OpenPanel(game);
        // No frame runs between Hide and Show, so the panel must drop to height 0 at once instead
        // of folding over time.
        Interface.Instance.Windows.Menu!.Hide();
        Interface.Instance.Windows.Menu.Show();
        Assert.False(settings.Opened);
        Assert.Equal(0f, settings.Panel!.Size.Y);
    }

    private static RectTransform Panel() => SettingsButton.Instance!.Panel!;
}
