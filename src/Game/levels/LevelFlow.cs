using Lobcar.Engine.Diagnostics;
using Lobcar.Game.Booster;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.UI;

namespace Lobcar.Game.Levels;

/// <summary>
/// The way from one level to the next, in one place: it prices a won throw, pays it, moves the saved
/// progress on, saves, and reloads the level the progress names with the menu back on screen. The
/// windows only show the level's end and ask for one of these steps: <see cref="Win"/> when the
/// level-completed window opens, <see cref="Advance"/> when it ends, <see cref="Retry"/> from the fail
/// window, <see cref="Skip"/> when a failed level is skipped, <see cref="Restart"/> from the restart control.
/// </summary>
public sealed class LevelFlow : Singleton<LevelFlow>
{
    /// <summary>Seconds after a reload at which the level-change listeners run a second time.</summary>
    public const float SECOND_ANNOUNCE_DELAY = 0.05f;

    private int _lastReward;
    private bool _rewardPaid = true;
    private bool _reloadAsked;
    private Action? _reload, _askedReload, _skip;

    /// <summary>
    /// The reward of the last won level, multiplied when the player took the multiplied reward; kept
    /// after it was paid, 0 until a level is won.
    /// </summary>
    public int LastReward => _lastReward;

    /// <summary>The last reward has been paid (also true while no level was won): a later advance pays nothing.</summary>
    public bool RewardPaid => _rewardPaid;

    /// <summary>
    /// Prices the throw that has just won the level on screen, from its result and the level's goals,
    /// and keeps the price as <see cref="LastReward"/>, to be paid by <see cref="Advance"/>.
    /// <paramref name="boosted"/>: the throw took a booster, which doubles it.
    /// </summary>
    public LevelReward Win(bool boosted = false)
    {
        var outcome = ThrowEnd.Last;
        if (outcome is not { Won: true })
        {
            Log.Error("Level flow: a win was asked for while no throw has won the level on screen; it is priced as a plain parking without flips.");
            outcome = ThrowOutcome.Win(Parking.ParkingType.Normal, 0);
        }
        var reward = LevelReward.For(Storage.Saves.ZoneId, Storage.Saves.LocationId,
            MapController.Instance?.CurrentLocation?.Goals, outcome.Flips, outcome.Parking, boosted);
        _lastReward = reward.Total;
        _rewardPaid = false;
        return reward;
    }

    /// <summary>The booster taken for the throw doubles its reward: any of the four; the magnet only pulls coins.</summary>
    public static bool BoosterDoubles =>
        (BoosterController.Instance?.CurrentBooster ?? BoosterType.None) is not BoosterType.None and not BoosterType.Magnetic;

    /// <summary>The player took the multiplied reward: the unpaid reward counts <paramref name="multiplier"/> times.</summary>
    public void MultiplyReward(int multiplier)
    {
        if (_rewardPaid)
            return;
        _lastReward = (int)Math.Clamp((long)_lastReward * multiplier, int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// The game is left on a won level before its window's end (the celebration, the rating window or
    /// the level-completed window still up): the level is kept as won — its reward priced if the
    /// window has not done it yet, paid, and the progress moved on, as the window's end would — so the
    /// next start goes on from the next level instead of asking for this one again.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        // Won and unpaid: priced, waiting for the window's end. Won and paid: not priced yet (once
        // a level is gone past, the next one is on screen and its throw has not ended).
        if (ThrowEnd.Last is not { Won: true })
            return;
        // A zone's last level hands over its cosmetic on the window's second page: left before that,
        // the level is played again rather than the cosmetic passed over.
        if (Storage.Saves.LocationId >= LevelProgress.BONUS_LOCATION
            && Interface.Instance?.Windows.Completed is { SkinPageShown: false }
            && Progression.RewardList.Instance?.PeekCurrentReward() != null)
            return;
        if (_rewardPaid)
            Win(BoosterDoubles);
        Economy.AddMoney(_lastReward);
        _rewardPaid = true;
        MapController.Instance?.AdvanceProgress();
        Storage.Saves.Save();
        // Gone past: leaving again, or the window's end, pays and advances nothing more.
        ThrowEnd.Clear();
        Log.Info("Level flow: the game was left on a won level; its reward is paid and the next level comes next.");
    }

    /// <summary>
    /// Goes on past the level on screen once its throw has ended (won, or failed and skipped): pays
    /// <see cref="LastReward"/> unless it was paid already, moves the saved progress to the next
    /// location (after the bonus location, the next zone), saves and reloads. A level whose throw has
    /// not ended — the new level right after an advance — is not gone past, so a reward is never paid
    /// twice and a level never skipped twice.
    /// </summary>
    public void Advance()
    {
        if (ThrowEnd.Last == null)
        {
            Log.Info("Level flow: the throw on screen has not ended; nothing is paid and the progress stays.");
            return;
        }
        Economy.AddMoney(_rewardPaid ? 0 : _lastReward);
        _rewardPaid = true;
        var map = MapController.Instance;
        if (map != null)
            map.AdvanceProgress();
        else
            Log.Error("Level flow: no map controller; the progress stays on this level.");
        // On the disk before the next level is shown (a game killed a moment later keeps the level it
        // said was won); the next level is built while the disk takes it.
        Storage.Saves.SaveNowWhile(_reload ??= Reload);
    }

    /// <summary>The fail window's retry: the same level again, from the menu (at the frame's end, as <see cref="Restart"/>).</summary>
    public void Retry() => Restart();

    /// <summary>
    /// Skips a failed level: the fail window closes and the game goes on as after a win, paying what
    /// is unpaid — after a failure, nothing, since a won level's reward was paid when it ended. Asked
    /// during a frame it happens at that frame's end, as <see cref="Restart"/> does.
    /// </summary>
    public void Skip() => World.AtFrameEnd(_skip ??= SkipNow);

    private void SkipNow()
    {
        var windows = Interface.Instance?.Windows;
        windows?.Fail?.Hide();
        Advance();
        windows?.Game?.Show(false);
    }

    /// <summary>
    /// Reloads the level the saved progress names and returns to the menu. Asked during a frame (the
    /// restart control, the fail window's retry) it happens at that frame's end: the frame is drawn as
    /// it was, with its windows, and the next one shows the level anew with the menu, so the old
    /// level's removal and the new one's build do not share a frame with the new level's first
    /// drawing. Asked again before that, it still reloads once. The level-change listeners run once
    /// from the load and once more <see cref="SECOND_ANNOUNCE_DELAY"/> seconds later, when the new
    /// level has settled.
    /// </summary>
    public void Restart()
    {
        if (_reloadAsked)
            return;
        _reloadAsked = true;
        World.AtFrameEnd(_askedReload ??= AskedReload);
    }

    private void AskedReload()
    {
        _reloadAsked = false;
        Reload();
    }

    private void Reload()
    {
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        MapController.Instance?.LoadLocation();
        var ui = Interface.Instance;
        // The slow-motion hint and a failure belong to the throw that is being left.
        ui?.Windows.Tutorial?.Hide();
        ui?.Windows.Fail?.Close();
        ui?.Windows.Game?.Show(true);
        ui?.Windows.Menu?.Show();
        ui?.StartWithDelay(Storage.Actions.OnLocationChanged, SECOND_ANNOUNCE_DELAY);
        ui?.Windows.Completed?.Close();
    }
}
