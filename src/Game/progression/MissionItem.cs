using System.Globalization;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Tweens;
using Lobcar.Engine.UI;
using Lobcar.Game.Analytics;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;

namespace Lobcar.Game.Progression;

/// <summary>
/// One row of the missions window: the mission's description, its progress against its target, its
/// reward, and a get control while it is complete and unclaimed, or the claimed mark once taken.
/// </summary>
public sealed class MissionItem : Behaviour
{
    [SerializeField] private SceneObject? _getButton;
    [SerializeField] private Label? _description;
    [SerializeField] private SceneObject? _counting;
    [SerializeField] private Label? _countingLabel;
    [SerializeField] private SceneObject? _completed;
    [SerializeField] private SceneObject? _reward;
    [SerializeField] private Label? _rewardLabel;

    private int _index;
    private DailyMissionsWindow? _window;

    /// <summary>The row's mission index within the day.</summary>
    public int Index => _index;

    /// <summary>The row's get control while it is on screen.</summary>
    public SceneObject? GetButton => _getButton;

    /// <summary>The mission the row shows, of the current day; null when the day has fewer missions.</summary>
    public MissionData? Mission =>
        MissionsList.Instance?.CurrentDailyMissions is { } daily && _index < daily.Missions.Count ? daily.Missions[_index] : null;

    /// <summary>Shows mission <paramref name="index"/> of the current day, in <paramref name="window"/>.</summary>
    public MissionItem Launch(int index, DailyMissionsWindow window)
    {
        _index = index;
        _window = window;
        Redraw();
        return this;
    }

    protected override void OnEnable() => Redraw();

    /// <summary>Draws the row from the mission's saved state.</summary>
    public void Redraw()
    {
        if (Mission is not { } mission)
            return;
        bool taked = mission.IsTaked;
        bool complete = mission.IsComplete;
        if (_description != null)
        {
            Localization.ChangeFont(_description);
            _description.Text = Localization.GetTranslate(mission.Name);
        }
        if (_countingLabel != null)
            _countingLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(mission.CurrentCount, mission.Target), mission.Target);
        if (_rewardLabel != null)
            _rewardLabel.Text = xShrink.Shrink(mission.ClaimReward);
        _reward?.SetActive(true);
        _counting?.SetActive(!taked);
        _getButton?.SetActive(complete && !taked);
        _completed?.SetActive(taked);
        if (_completed != null)
            _completed.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>The get control: offers the tripled claim first; a claimed mission does nothing.</summary>
    public void Take()
    {
        if (Mission is not { } mission || mission.IsTaked || !mission.IsComplete || _window == null)
            return;
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        _window.LaunchTripleReward(mission.ClaimReward, CallbackTake);
    }

    /// <summary>The claim decided: pays the mission once, times the window's claim multiplier.</summary>
    public void CallbackTake(bool tripled)
    {
        if (Mission is not { } mission || _window == null)
            return;
        int day = mission.Day;
        if (!mission.Take(_window.LastRewardMult))
            return;
        _counting?.SetActive(false);
        _getButton?.SetActive(false);
        if (_completed != null)
        {
            _completed.SetActive(true);
            _completed.Transform.LocalScale = System.Numerics.Vector3.Zero;
            _completed.Transform.TweenScale(1f, 0.3f);
        }
        GA_Analytics.MissionCompleted(day);
        FB_Analytics.MissionCompleted(day);
        _window.Taked();
        // The claim, its coins and a day bonus it put on offer reach the disk together.
        Storage.Saves.SaveNow();
    }
}
