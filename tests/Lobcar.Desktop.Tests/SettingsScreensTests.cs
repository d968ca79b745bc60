using System.Numerics;
using Lobcar.Desktop.CommandLine;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Input;
using Lobcar.Engine.UI;
using Lobcar.Game.Presentation;
using Lobcar.Game.UI;

namespace Lobcar.Desktop.Tests;

/// <summary>
/// The settings panel, the rating window and the connection-error window drawn in the real window,
/// reached by taps of a scripted finger as a player would. Each test writes its picture to the folder
/// named by LOBCAR_SCREENSHOTS (when set) so the screens can be looked at.
/// </summary>
public sealed class SettingsScreensTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lobcar-settings-").FullName;

    public SettingsScreensTests() => EngineStatics.ResetAll();

    public void Dispose()
    {
        EngineStatics.ResetAll();
        Directory.Delete(_dir, true);
    }

    [SkippableTheory]
    [InlineData(null, "English")]
    [InlineData(Localization.Languages.JA, "日本語")]
    public void SettingsControl_FoldsThePanelOpen_WithItsSwitchesAndTheLanguageInItsOwnName(Localization.Languages? language, string name)
    {
        using var game = Start(language);
        var settings = SettingsButton.Instance!;
        game.Tap(Centre(settings.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Name == "Button").GetComponent<RectTransform>()!));
        game.Host.Run(40);

        Assert.True(settings.Opened);
        Assert.Equal(SettingsButton.OPEN_HEIGHT, settings.Panel!.Size.Y, 1);
        var languageName = settings.SceneObject.GetComponentInChildren<LanguageSwitch>()!.Icon!;
        Assert.Equal(name, languageName.Text);
        Assert.StartsWith(Localization.FontSetOf(language ?? Localization.Languages.EN) + "_", languageName.Font!.Name);
        if (language == null)
        {
            // The music switched off by a tap: the switch goes grey and the note is struck through.
            var music = settings.Panel.GetComponentsInChildren<MusicButton>().Single();
            game.Tap(Centre(music.GetComponent<RectTransform>()!));
            game.Host.Run(2);
            Assert.False(music.MyToggle!.IsOn);
        }
        game.Screenshot(language == null ? "settings-en.png" : "settings-ja.png");
    }

    [SkippableFact]
    public void RateControl_OpensTheRatingWindow()
    {
        using var game = Start(null);
        var windows = Game.UI.Interface.Instance!.Windows;
        game.Tap(Centre(windows.RateUs!.ButtonObject!.GetComponent<RectTransform>()!));
        game.Host.Run(30);

        Assert.True(windows.RateUs.IsShown);
        game.Screenshot("rating.png");
    }

    [SkippableFact]
    public void ConnectionErrorWindow_IsDrawnOverTheMenu()
    {
        using var game = Start(null);
        var windows = Game.UI.Interface.Instance!.Windows;
        windows.ConnectionError!.Show();
        game.Host.Run(5);

        Assert.True(windows.ConnectionError.IsShown);
        game.Screenshot("connection-error.png");
    }

    private ScreenSession Start(Localization.Languages? language) => ScreenSession.Start(_dir, language);

    private static Vector2 Centre(RectTransform rect) => ScreenSession.Centre(rect);
}
