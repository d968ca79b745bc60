using Lobcar.Engine.Scene;
using Lobcar.Engine.Tweens;
using Lobcar.Engine.UI;

namespace Lobcar.Game.UI;

/// <summary>A control that fades in a while after it appears, so that a player does not tap it by accident (a "no thanks" under a reward).</summary>
public sealed class FadedButton : Behaviour
{
    public const float FADE_SECONDS = 1f;

    [SerializeField] private float _timeToShow = 1f;
    private CanvasGroup? _myAlpha;
    private Tween? _fade;

    private CanvasGroup Alpha => _myAlpha ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        Alpha.Alpha = 0f;
        Show();
    }

    /// <summary>Fades the control in over a second, after its delay.</summary>
    public void Show()
    {
        _fade?.Kill();
        _fade = Alpha.TweenAlpha(1f, FADE_SECONDS).SetDelay(_timeToShow);
    }
}
