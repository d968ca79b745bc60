using Lobcar.Engine.Scene;
using Lobcar.Engine.Tweens;
using Lobcar.Engine.UI;

namespace Lobcar.Game.UI;

/// <summary>The in-play overlay (restart control, coins, flip goals); fades in and out as a whole.</summary>
public sealed class GameWindow : Window
{
    public const float SHOW_SECONDS = 0.3f;
    public const float HIDE_SECONDS = 0.2f;

    private CanvasGroup? _myAlpha;
    private Tween? _fade;

    private CanvasGroup Alpha => _myAlpha ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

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
