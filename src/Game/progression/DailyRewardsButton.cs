using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.UI;

namespace Lobcar.Game.Progression;

/// <summary>
/// The menu's calendar control, with a badge while a reward is due. It shows from the fifth level
/// on while days are left, and opens the calendar.
/// </summary>
public sealed class DailyRewardsButton : Behaviour
{
    /// <summary>The control shows once more than this many levels are done.</summary>
    public const int FIRST_LEVELS = 3;

    [SerializeField] private SceneObject? _badge;

    private CanvasGroup? _group;

    protected override void Awake() => _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override void Update()
    {
        var window = Interface.Instance?.Windows.DailyReward;
        bool canShow = window is { CanShow: true };
        bool visible = canShow && Storage.Saves.InfinityLocationId > FIRST_LEVELS;
        _badge?.SetActive(window is { HaveNewReward: true });
        if (_group != null)
        {
            _group.Alpha = visible ? 1f : 0f;
            _group.Interactable = visible;
            _group.BlocksRaycasts = visible;
        }
    }

    /// <summary>The control's click.</summary>
    public void Show() => Interface.Instance?.Windows.DailyReward?.Show();
}
