using System.Collections;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Timing;
using Lobcar.Game.Core;

namespace Lobcar.Game.UI;

/// <summary>
/// The window registry on the interface's canvas: <see cref="Windows"/> names every window, and
/// <see cref="StartWithDelay"/> runs a call later on game time. It also shows the restart control
/// once a throw begins and hides it for each new level, and <see cref="Back"/> closes what the back key closes.
/// </summary>
public sealed class Interface : Singleton<Interface>
{
    [SerializeField] private HideBefore? _restartButton;

    public WindowsObjects Windows = new();

    /// <summary>The restart control of the in-play overlay.</summary>
    public HideBefore? RestartButton => _restartButton;

    protected override void Awake()
    {
        Storage.Actions.OnGameStart += GameStartHandler;
        Storage.Actions.OnLocationChanged += LevelChangeHandler;
    }

    protected override void Start()
    {
        StartCoroutine(LoadShopPages());
        Windows.DailyMissions?.LoadItems();
        Windows.DailyReward?.Launch();
        if (!Storage.Saves.StoryShown)
            Windows.Story?.Show();
        else if (Windows.DailyReward is { HaveNewReward: true } daily)
            daily.Show();
        Windows.RateUs?.UpdateButtonVisible();
    }

    /// <summary>
    /// The back key: closes the top-most window or panel that has a close control (the connection
    /// error, the rating window, the story, the chests, the shop and its confirmation, the daily calendar, the
    /// missions window (a day bonus on offer stays on offer), the settings panel) as its close control would. False
    /// when none is open, so the key means something else (quitting the game).
    /// </summary>
    public bool Back()
    {
        if (Windows.ConnectionError is { IsShown: true } error)
            error.Hide();
        else if (Windows.RateUs is { IsShown: true } rating)
            rating.Close();
        else if (Windows.Story is { IsShown: true } story)
            story.Hide();
        else if (Windows.Chests is { IsShown: true } chests)
            chests.Hide();
        else if (Windows.Skins is { IsShown: true } shop)
        {
            if (shop.PopupShown)
                shop.HidePopup();
            else
                shop.Hide();
        }
        else if (Windows.DailyReward is { IsShown: true } daily)
            daily.Hide();
        else if (Windows.DailyMissions is { IsShown: true } missions)
            missions.Hide();
        else if (SettingsButton.Instance is { Opened: true } settings && settings.SceneObject.ActiveInHierarchy)
            settings.Show();
        else
            return false;
        return true;
    }

    protected override void OnDestroy()
    {
        Storage.Actions.OnGameStart -= GameStartHandler;
        Storage.Actions.OnLocationChanged -= LevelChangeHandler;
    }

    /// <summary>
    /// Runs <paramref name="method"/> once, <paramref name="timer"/> seconds of game time from now
    /// (slower under a reduced time scale). For a game event's handler list, each handler runs on its
    /// own: one whose component has been destroyed since is skipped, and one that throws is logged
    /// without keeping the others from running. A null method does nothing.
    /// </summary>
    public void StartWithDelay(Action? method, float timer)
    {
        if (method == null)
            return;
        StartCoroutine(Delayed(method, timer));
    }

    private static IEnumerator Delayed(Action method, float timer)
    {
        yield return new WaitForSeconds(timer);
        foreach (var call in method.GetInvocationList())
        {
            if (call.Target is Component owner && !Component.Alive(owner))
                continue;
            try
            {
                ((Action)call)();
            }
            catch (Exception e)
            {
                Log.Error($"A delayed interface call failed: {e}");
            }
        }
    }

    /// <summary>
    /// The shop's tiles are built after the first frame is on screen, one page a frame, so neither
    /// the first frame nor the shop's opening waits for all of them (a page opened or asked for
    /// earlier builds at once).
    /// </summary>
    private IEnumerator LoadShopPages()
    {
        yield return null;
        while (Windows.Skins is { } shop && shop.LoadNextTab())
            yield return null;
    }

    private void GameStartHandler() => _restartButton?.Show();

    private void LevelChangeHandler() => _restartButton?.Hide();
}
