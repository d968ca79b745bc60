namespace Lobcar.Game.UI;

/// <summary>
/// The overlay before the throw: level, zone progress, the aiming hint, the settings and the rate
/// control. The first touch of an aim hides it, and the rate control with it.
/// </summary>
public sealed class MenuWindow : Window
{
    public override void Show()
    {
        base.Show();
        Interface.Instance?.Windows.RateUs?.UpdateButtonVisible();
        Interface.Instance?.Windows.DailyMissions?.CheckNewCompletedMissions();
    }

    /// <summary>The menu's missions control: opens the missions window.</summary>
    public void ShowMissions() => Interface.Instance?.Windows.DailyMissions?.Show();

    /// <summary>The menu's rate control: opens the rating window.</summary>
    public void ShowRating() => Interface.Instance?.Windows.RateUs?.Show();

    public override void Hide()
    {
        Interface.Instance?.Windows.RateUs?.ButtonObject?.SetActive(false);
        base.Hide();
    }
}
