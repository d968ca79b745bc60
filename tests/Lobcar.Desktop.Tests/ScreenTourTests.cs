/*
 * Drives the game's windows through ScreenSession and inspects the interface objects for faults
 * that a player would see. Each test gathers its findings in a list and asserts once at the end,
 * so one run reports them together instead of stopping at the first. Overflowing measures labels
 * against their own boxes, the bonus menu test measures text against the window's edges, and the
 * control test compares button colours without pressing anything. PathOf turns an object into a
 * readable path for the messages.
 */
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Shop;
using Lobcar.Game.UI;

namespace Lobcar.Desktop.Tests;

/// <summary>
/// Every menu screen of the game opened in the real window, in a language with short words, two with
/// long ones and one with its own script, and every control of the interface: text stays inside its
/// box and a control shows that it is pressed. The pictures go to LOBCAR_SCREENSHOTS (when set).
/// </summary>
public sealed class ScreenTourTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lobcar-tour-").FullName;

    public ScreenTourTests() => EngineStatics.ResetAll();

    public void Dispose()
    {
        EngineStatics.ResetAll();
        Directory.Delete(_dir, true);
    }

    [SkippableTheory]
    [InlineData(Localization.Languages.EN)]
    [InlineData(Localization.Languages.DE)]
    [InlineData(Localization.Languages.RU)]
    [InlineData(Localization.Languages.JA)]
    public void EveryMenuScreen_KeepsItsTextInsideItsBoxes(Localization.Languages language)
    {
        using var game = ScreenSession.Start(_dir, language);
        var host = game.Host;
        var windows = Game.UI.Interface.Instance!.Windows;
        string code = language.ToString().ToLowerInvariant();
        var overflowing = new List<string>();
        // The picture comes first because taking it runs a frame, and the labels are then measured
        // in the state it shows. The language code in the file name keeps the cases from
        // overwriting each other in a shared folder.
        void Shot(string name)
        {
            game.Screenshot($"{code}-{name}.png");
            overflowing.AddRange(Overflowing(host.World).Select(l => $"{name}: {l}"));
        }

        windows.Story!.Show();
        host.Run(20);
        Shot("story");
        windows.Story.Hide();
        host.Run(10);
        Shot("menu");

        Storage.Saves.Money = 5400;
        Economy.AddMoney(0);
        var shop = windows.Skins!;
        shop.Show();
        host.Run(10);
        Shot("shop-colors");
        foreach (var page in new[] { "Cars", "Drivers", "Trails" })
        {
            // Found by object name, inactive ones included; First throws if a tab is renamed. The
            // tap then goes through the scripted finger, so the toggle itself has to react for the
            // page to change.
            var toggle = shop.SceneObject.GetComponentsInChildren<Toggle>(true).First(t => t.Name == page);
            game.Tap(ScreenSession.Centre(toggle.GetComponent<RectTransform>()!));
            host.Run(10);
            Shot($"shop-{page.ToLowerInvariant()}");
        }
        game.Tap(ScreenSession.Centre(shop.TrailsTab!.Items[1].GetComponent<RectTransform>()!));
        host.Run(5);
        // Makes sure the tap on the second trail opened the popup; otherwise the next picture
        // would only show the tab again.
        Assert.True(shop.PopupShown);
        Shot("shop-confirmation");
        shop.HidePopup();
        shop.Hide();
        host.Run(5);

        windows.DailyReward!.Show();
        host.Run(20);
        Shot("daily");
        windows.DailyReward.Hide();
        host.Run(5);

        windows.DailyMissions!.Show();
        host.Run(30);
        Shot("missions");
        windows.DailyMissions.LaunchTripleReward(150, _ => { });
        host.Run(10);
        Shot("missions-triple");
        windows.DailyMissions.HideTripleReward(false);
        windows.DailyMissions.Hide();
        host.Run(5);

        // One key for each of the three chests tapped below, set before the window opens.
        Storage.Saves.Keys = 3;
        windows.Chests!.Show();
        host.Run(90);
        Shot("chests");
        foreach (int i in new[] { 0, 4, 8 })
            game.Tap(ScreenSession.Centre(RectTransform.Of(windows.Chests.Chests[i].SceneObject)));
        host.Run(30);
        Shot("chests-opened");
        windows.Chests.Hide();
        host.Run(5);

        windows.RateUs!.Show();
        host.Run(30);
        Shot("rating");
        windows.RateUs.Hide();
        host.Run(5);

        windows.ConnectionError!.Show();
        host.Run(5);
        Shot("connection-error");
        windows.ConnectionError.Hide();
        host.Run(5);

        // Goes through the enum itself, so a newly added cause is pictured and measured without a
        // change here.
        foreach (var cause in Enum.GetValues<FailWindow.FailType>())
        {
            windows.Fail!.Show(cause);
            host.Run(30);
            Shot($"fail-{cause.ToString().ToLowerInvariant()}");
            windows.Fail.Close();
            host.Run(5);
        }

        windows.Completed!.Show();
        host.Run(400);
        Shot("completed");
        // Distinct drops repeated lines, as a label that stays visible can be reported more than
        // once under the same name.
        Assert.True(overflowing.Count == 0, "text out of its box:\n" + string.Join("\n", overflowing.Distinct()));
    }

    /// <summary>
    /// The bonus level's menu has the most on its right edge (the booster offer and the coin magnet
    /// under it): in a language with long words every text stays inside the window.
    /// </summary>
    [SkippableTheory]
    [InlineData(Localization.Languages.EN)]
    [InlineData(Localization.Languages.RU)]
    public void BonusLevelMenu_KeepsEveryTextInsideTheWindow(Localization.Languages language)
    {
        // Writes the saved state before the game starts, into the same data folder that
        // ScreenSession.Start uses. Flush has to come before Start, or the game would not find the
        // values. The keys must keep this exact spelling.
        var store = PreferenceStore.Open(Path.Combine(_dir, "data"));
        store.SetInt("LocataionId", 4);
        store.SetInt("InfinityLocataionId", 4);
        store.SetInt("StoryShowed", 1);
        store.Flush();
        using var game = ScreenSession.Start(_dir, language);
        game.Host.Run(10);
        // Single fails if there is no magnet or more than one. Inactive ones are included so that
        // a hidden magnet reaches the clearer message of the next check.
        var magnet = game.Host.World.FindObjectsOfType<Game.Booster.MagneticBooster>(includeInactive: true).Single();
        Assert.True(magnet.SceneObject.ActiveInHierarchy, "the coin magnet is not offered on the bonus level");
        game.Screenshot($"{language.ToString().ToLowerInvariant()}-bonus-menu.png");

        var screen = game.Host.World.Screen;
        var outside = new List<string>();
        foreach (var label in game.Host.World.FindObjectsOfType<Label>())
        {
            // Leaves out labels that put nothing on screen: switched off, empty or practically
            // transparent.
            if (!label.IsActiveAndEnabled || label.Text.Length == 0 || label.DrawColor.A <= 0.01f)
                continue;
            foreach (var line in label.GetLayout().Lines)
            {
                foreach (var run in line.Runs)
                {
                    // Both ends of the run are converted to screen pixels, and the smaller and
                    // larger are compared, so their order does not matter. Half a pixel is allowed
                    // for rounding: in a window 360 wide, a run ending at 360.4 passes and one
                    // ending at 360.6 is reported. Only the horizontal position is checked.
                    float left = label.RectTransform.LocalToScreen(run.Position).X;
                    float right = label.RectTransform.LocalToScreen(run.Position + new System.Numerics.Vector2(run.Width, 0f)).X;
                    if (Math.Min(left, right) < -0.5f || Math.Max(left, right) > screen.Width + 0.5f)
                        outside.Add($"{PathOf(label.SceneObject)} '{run.Text}' from x {left:0} to {right:0} in a window {screen.Width} wide");
                }
            }
        }
        Assert.True(outside.Count == 0, "text outside the window:\n" + string.Join("\n", outside));
    }

    [SkippableFact]
    public void EveryControl_DarkensWhilePressed()
    {
        using var game = ScreenSession.Start(_dir);
        var faults = new List<string>();
        // Inactive buttons are included, so those in closed windows are checked without opening
        // each window. The chain below reports at most one fault for a button.
        foreach (var button in game.Host.World.FindObjectsOfType<Button>(includeInactive: true))
        {
            // A control that has not been on screen yet takes its own graphic when it first is.
            var graphic = button.TargetGraphic ?? button.GetComponent<Graphic>();
            var colors = button.Colors;
            // Sums the three channels and ignores alpha. A white normal colour gives 3, so the
            // pressed colour may reach 2.85 at most, 95 percent of it, to count as darker.
            float Light(Engine.Rendering.Color c) => c.R + c.G + c.B;
            if (graphic == null)
                faults.Add($"{PathOf(button.SceneObject)} has nothing to tint");
            else if (graphic.Color.A < 0.05f)
                faults.Add($"{PathOf(button.SceneObject)} tints {PathOf(graphic.SceneObject)}, which cannot be seen");
            else if (!button.TintTransition || Light(colors.For(SelectableState.Pressed)) > 0.95f * Light(colors.For(SelectableState.Normal)))
                faults.Add($"{PathOf(button.SceneObject)} looks the same pressed");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Labels on screen whose text does not fit their box even at their smallest size: too wide, a
    /// word split, or lines that run past its height (one line's leading may, a single mark sits in a badge).
    /// </summary>
    private static IEnumerable<string> Overflowing(World world)
    {
        // The labels are measured while the result is being enumerated, so a caller must consume
        // it before running further frames, as Shot does with AddRange.
        foreach (var label in world.FindObjectsOfType<Label>())
        {
            if (!label.IsActiveAndEnabled || label.Text.Length == 0 || label.DrawColor.A <= 0.01f)
                continue;
            var rect = label.RectTransform.Rect;
            var layout = label.GetLayout();
            // Width and split words count for any label, height only from two lines on. In a box
            // 100 high, two lines measuring 100.4 pass and 101 are reported, while a single line
            // of 101 is accepted.
            if (layout.BrokeWord || layout.Size.X > rect.Width + 0.5f || (layout.Lines.Count > 1 && layout.Size.Y > rect.Height + 0.5f))
                yield return $"{PathOf(label.SceneObject)} '{label.Text}' {layout.Size.X:0}x{layout.Size.Y:0} at {layout.FontSize:0} in {rect.Width:0}x{rect.Height:0}";
        }
    }

    private static string PathOf(SceneObject o)
    {
        // Walks up the parents and puts each name in front, so the root comes first, as in
        // Root/Window/Close.
        string path = o.Name;
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
            path = t.SceneObject.Name + "/" + path;
        return path;
    }
}
