using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;

namespace Lobcar.Game.UI;

/// <summary>
/// A widget that shows only from a given overall level on. A reload-type widget (the restart
/// control) also exists only during a throw: it appears with the first touch of the aim and goes
/// with the level, and never shows at a zone's bonus location.
/// </summary>
public sealed class HideBefore : Behaviour
{
    /// <summary>The overall level index (levels done so far) from which the widget shows.</summary>
    [SerializeField] private int _level;
    [SerializeField] private bool _isReloadButton;
    private CanvasGroup? _group;

    public bool Visible => _group is { Alpha: > 0f };

    protected override void Awake()
    {
        Storage.Actions.OnLocationChanged += LocationChangeHandler;
        if (_isReloadButton)
        {
            Storage.Actions.OnGameStart += EnableReloadButton;
            Storage.Actions.OnLocationChanged += DisableReloadButton;
            SceneObject.SetActive(false);
        }
        _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        SetShown(false);
    }

    protected override void OnDestroy()
    {
        Storage.Actions.OnLocationChanged -= LocationChangeHandler;
        Storage.Actions.OnGameStart -= EnableReloadButton;
        Storage.Actions.OnLocationChanged -= DisableReloadButton;
    }

    public void Show()
    {
        if (_isReloadButton && Storage.Saves.LocationId == LevelProgress.BONUS_LOCATION)
            return;
        SetShown(true);
    }

    public void Hide() => SetShown(false);

    private void LocationChangeHandler()
    {
        if (Storage.Saves.InfinityLocationId < _level)
            Hide();
        else
            Show();
    }

    private void EnableReloadButton() => SceneObject.SetActive(true);

    private void DisableReloadButton() => SceneObject.SetActive(false);

    // A hidden widget lets touches through as well, so it never swallows the aiming press.
    private void SetShown(bool shown)
    {
        if (_group == null)
            return;
        _group.Alpha = shown ? 1f : 0f;
        _group.Interactable = shown;
        _group.BlocksRaycasts = shown;
    }
}
