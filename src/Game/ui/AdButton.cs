using System.Collections;
using Lobcar.Engine.Animation;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Timing;
using Lobcar.Engine.UI;
using Lobcar.Game.Advertising;

namespace Lobcar.Game.UI;

/// <summary>
/// On a control that starts a rewarded video: once a second while the control is on screen it is
/// tappable, shining and animated only while a video is ready, and greyed out otherwise. Between two
/// checks a tap may still find none ready; the connection-error window then says so.
/// </summary>
public sealed class AdButton : Behaviour
{
    public const float CHECK_SECONDS = 1f;

    [SerializeField] private Color _dissabledColor = new(0.6f, 0.6f, 0.6f, 1f);
    private Color _normalColor;
    private Selectable? _control;
    private Animator? _animator;
    private UIShine? _shine;
    private bool _laucnhed;

    /// <summary>The control is tappable: a video was ready at the last check.</summary>
    public bool Ready => _control?.Interactable ?? false;

    protected override void OnEnable()
    {
        if (!_laucnhed)
        {
            _control = GetComponent<Selectable>();
            _animator = GetComponent<Animator>();
            _shine = GetComponentInChildren<UIShine>(includeInactive: true);
            _laucnhed = true;
        }
        // The window may have painted the control for this showing (a colour per multiplier).
        if (_control?.TargetGraphic is { } graphic)
            _normalColor = graphic.Color;
        StartCoroutine(Check());
    }

    // A control hidden while greyed out goes back to its own colour, which the next showing takes
    // as the colour to come back to once a video is ready.
    protected override void OnDisable()
    {
        if (_laucnhed && _control?.TargetGraphic is { } graphic)
            graphic.Color = _normalColor;
    }

    private IEnumerator Check()
    {
        var wait = new WaitForSecondsRealtime(CHECK_SECONDS);
        while (true)
        {
            bool ready = AdManager.Instance?.RewardedVideoLoaded() ?? false;
            if (_shine != null)
                _shine.Enabled = ready;
            if (_animator != null)
                _animator.Enabled = ready;
            if (_control != null)
            {
                _control.Interactable = ready;
                if (_control.TargetGraphic is { } graphic)
                    graphic.Color = ready ? _normalColor : _dissabledColor;
            }
            yield return wait;
        }
    }
}
