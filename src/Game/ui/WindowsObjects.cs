using Lobcar.Game.Progression;

namespace Lobcar.Game.UI;

/// <summary>The windows of the interface, set in the scene. Everything outside the interface reaches a window through here.</summary>
public sealed class WindowsObjects
{
    public MenuWindow? Menu;
    public FailWindow? Fail;
    public GameWindow? Game;
    public CompletedWindow? Completed;
    public TutorialWindow? Tutorial;
    public ConnectionErrorWindow? ConnectionError;
    public StoryWindow? Story;
    public RateUsWindow? RateUs;
    public Shop.ShopWindow? Skins;
    public Progression.DailyRewardWindow? DailyReward;
    public DailyMissionsWindow? DailyMissions;
    public ChestsWindow? Chests;
}
