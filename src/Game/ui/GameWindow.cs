using Lobcar.Engine.Scene;
using Lobcar.Engine.Tweens;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;

namespace Lobcar.Game.UI;

/// <summary>The in-play overlay (restart control, coins, flip goals, the aiming hint after a called-off aim); fades in and out as a whole.</summary>
public sealed class GameWindow : Window
{
    public const float SHOW_SECONDS = 0.3f;
    public const float HIDE_SECONDS = 0.2f;

    /// <summary>The "press and drag" hint shown again after an aim was called off; off otherwise.</summary>
    [SerializeField] private SceneObject? _aimHint;

    private CanvasGroup? _myAlpha;
    private Tween? _fade;

    private CanvasGroup Alpha => _myAlpha ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    /// <summary>Shows the aiming hint until the next press (or the next level).</summary>
    public void ShowAimHint() => _aimHint?.SetActive(true);

    protected override void Awake()
    {
        _aimHint?.SetActive(false);
        Storage.Actions.OnGameStart += HideAimHint;
        Storage.Actions.OnLocationChanged += HideAimHint;
    }

    protected override void OnDestroy()
    {
        Storage.Actions.OnGameStart -= HideAimHint;
        Storage.Actions.OnLocationChanged -= HideAimHint;
    }

    private void HideAimHint() => _aimHint?.SetActive(false);

    /// <summary>Fades the overlay in.</summary>
    public override void Show() => Show(false);

    /// <summary>Shows the overlay: at once with <paramref name="force"/>, else fading in.</summary>
    public void Show(bool force)
    {
        _fade?.Kill();
        _fade = null;
        Alpha.Alpha = 0f;
        SetShown(true);
        if (force)
            Alpha.Alpha = 1f;
        else
            _fade = Alpha.TweenAlpha(1f, SHOW_SECONDS);
    }

    /// <summary>Fades the overlay out, then hides it.</summary>
    public override void Hide()
    {
        _fade?.Kill();
        _fade = Alpha.TweenAlpha(0f, HIDE_SECONDS).OnComplete(() => SetShown(false));
    }
}
