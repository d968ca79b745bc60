using System.Numerics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Tweens;
using Lobcar.Engine.UI;

namespace Lobcar.Game.Scoring;

/// <summary>
/// A short text that pops up over the level when the car parks in style: it fades in while it
/// springs out to 1.5 times its size and back, holds, fades out and switches itself off.
/// </summary>
public abstract class LandingPopup : Behaviour
{
    public const float FADE_IN_SECONDS = 0.25f;
    public const float GROW_SCALE = 1.5f;
    public const float GROW_SECONDS = 0.15f;
    public const float SETTLE_SECONDS = 0.1f;
    public const float HOLD_SECONDS = 1f;
    public const float FADE_OUT_SECONDS = 0.25f;

    private Label? _label;
    private bool _lookedUp;
    private readonly List<Tween> _tweens = new();

    /// <summary>The text on this object; its words come from the scene (a translation key).</summary>
    public Label? Label
    {
        get
        {
            LookUp();
            return _label;
        }
    }

    /// <summary>The pop-up is on screen.</summary>
    public bool IsShowing => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        LookUp();
    }

    /// <summary>Pops the text up; a pop-up already on screen starts again from its current look.</summary>
    public void Show()
    {
        LookUp();
        foreach (var tween in _tweens)
            tween.Kill();
        _tweens.Clear();
        SceneObject.SetActive(true);
        Transform.LocalScale = Vector3.Zero;
        _tweens.Add(Transform.TweenScale(GROW_SCALE, GROW_SECONDS)
            .OnComplete(() => _tweens.Add(Transform.TweenScale(1f, SETTLE_SECONDS))));
        if (_label == null)
            return;
        _tweens.Add(_label.TweenAlpha(1f, FADE_IN_SECONDS));
        _tweens.Add(_label.TweenAlpha(0f, FADE_OUT_SECONDS)
            .SetDelay(HOLD_SECONDS)
            .OnComplete(() => SceneObject.SetActive(false)));
    }

    private void LookUp()
    {
        if (_lookedUp)
            return;
        _lookedUp = true;
        _label = GetComponent<Label>();
        if (_label != null)
            _label.Alpha = 0f;
    }
}
