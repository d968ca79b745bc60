using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;
using Lobcar.Engine.UI;
using Lobcar.Game.Presentation;

namespace Lobcar.Game.UI;

/// <summary>
/// A switch of the settings panel: the toggle on its own object shows a saved on/off setting, and each
/// change is applied, saved at once (1 or 0) and answered with a click. The first redraw, which only
/// shows the saved value, makes no click.
/// </summary>
public abstract class SettingToggle : Behaviour
{
    /// <summary>Shown while the setting is off (music and sound).</summary>
    [SerializeField] private SceneObject? _statusOffIcon;

    /// <summary>The switch's knob, moved to the right end while on and to the left end while off.</summary>
    [SerializeField] private RectTransform? _knob;

    /// <summary>How far the knob sits from the switch's middle, in interface units.</summary>
    [SerializeField] private float _knobTravel = 36f;
    private Toggle? _myToggle;
    private bool _firstRedraw;

    /// <summary>The preference key of the setting.</summary>
    public abstract string Key { get; }

    /// <summary>The saved setting: on unless 0 (or anything but 1) is saved.</summary>
    public bool SavedOn => (Prefs.Current?.GetInt(Key, 1) ?? 1) == 1;

    /// <summary>The toggle of this switch, once it has started.</summary>
    public Toggle? MyToggle => _myToggle;

    /// <summary>Seconds after the first frame at which the saved value is first applied.</summary>
    protected virtual float FirstRedrawDelay => 0f;

    protected override void Start()
    {
        _myToggle = GetComponent<Toggle>();
        _firstRedraw = true;
        _myToggle?.SetIsOnWithoutNotify(SavedOn);
        if (FirstRedrawDelay > 0f)
            Invoke(UpdateSetting, FirstRedrawDelay);
        else
            UpdateSetting();
    }

    /// <summary>Bound to the toggle's value change: applies the toggle's value, saves it and refreshes what it drives.</summary>
    public void UpdateSetting()
    {
        bool on = _myToggle?.IsOn ?? SavedOn;
        Apply(on);
        Prefs.Current?.SetInt(Key, on ? 1 : 0);
        _statusOffIcon?.SetActive(!on);
        if (_knob != null)
            _knob.AnchoredPosition = _knob.AnchoredPosition with { X = on ? _knobTravel : -_knobTravel };
        if (!_firstRedraw)
            Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        _firstRedraw = false;
        Refresh();
    }

    /// <summary>Sets what the setting drives.</summary>
    protected abstract void Apply(bool on);

    /// <summary>Lets what the setting drives take the new value into effect.</summary>
    protected virtual void Refresh()
    {
    }
}
