using Lobcar.Engine.Scene;
using Lobcar.Engine.Tweens;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;

namespace Lobcar.Game.UI;

/// <summary>
/// The settings control of the menu and the panel it folds open below it (music, sound, vibration,
/// language). The panel starts folded on every run and folds away at once when the menu goes.
/// </summary>
public sealed class SettingsButton : Singleton<SettingsButton>
{
    /// <summary>Height of the open panel, in interface units.</summary>
    public const float OPEN_HEIGHT = 358f;

    public const float FOLD_SECONDS = 0.4f;

    [SerializeField] private RectTransform? _settingsPanel;
    private bool _opened;
    private Tween? _fold;

    /// <summary>The panel is open, or opening.</summary>
    public bool Opened => _opened;

    /// <summary>The folding panel.</summary>
    public RectTransform? Panel => _settingsPanel;

    protected override void Awake() => SetHeight(0f);

    protected override void OnDisable()
    {
        // The menu has gone (a throw began): the panel is folded when the menu comes back.
        _opened = false;
        SetHeight(0f);
    }

    /// <summary>The settings control: folds the panel open, or shut when it is open.</summary>
    public void Show()
    {
        if (_settingsPanel != null)
        {
            _fold?.Kill();
            _fold = _settingsPanel.TweenHeight(_opened ? 0f : OPEN_HEIGHT, FOLD_SECONDS);
        }
        _opened = !_opened;
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
    }

    private void SetHeight(float height)
    {
        _fold?.Kill();
        _fold = null;
        _settingsPanel?.SetSizeWithCurrentAnchors(1, height);
    }
}
