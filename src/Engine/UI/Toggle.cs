using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>
/// An on/off control. Its <see cref="Graphic"/> (the check mark) shows while it is on. In a
/// <see cref="ToggleGroup"/> at most one toggle is on, and unless the group allows it the one that is
/// on cannot be switched off by the player. The content binds value-change calls as a button binds
/// clicks (<c>_onValueChangedTargets</c>, <c>_onValueChangedMethods</c>); a bound method may take the new value.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool _isOn;
    [SerializeField] private Graphic? _graphic;
    [SerializeField] private ToggleGroup? _group;
    [SerializeField] private SceneObject?[] _onValueChangedTargets = Array.Empty<SceneObject?>();
    [SerializeField] private string[] _onValueChangedMethods = Array.Empty<string>();
    private ToggleGroup? _registeredIn;

    /// <summary>Called with the new value whenever the value changes (not for <see cref="SetIsOnWithoutNotify"/>).</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark: fully shown while on, hidden while off.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowGraphic();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group = value;
            if (IsActiveAndEnabled)
                JoinGroup();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable())
            IsOn = !IsOn;
    }

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        bool before = _isOn;
        _isOn = value;
        if (_group != null && _group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        ShowGraphic();
        if (before != _isOn && notify)
            OnValueChanged.Invoke(_isOn);
    }

    protected internal override void Awake()
    {
        base.Awake();
        PersistentCalls.Bind(this, _onValueChangedTargets, _onValueChangedMethods, "Value change", a => OnValueChanged.AddPersistent(_ => a()), OnValueChanged.AddPersistent);
    }

    protected internal override void OnEnable()
    {
        JoinGroup();
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _registeredIn?.Unregister(this);
        _registeredIn = null;
    }

    private void JoinGroup()
    {
        if (_registeredIn != _group)
        {
            _registeredIn?.Unregister(this);
            _registeredIn = _group;
            _group?.Register(this);
        }
        if (_isOn && _group != null && _group.IsActiveAndEnabled)
            _group.NotifyToggleOn(this);
    }

    private void ShowGraphic()
    {
        if (_graphic is { IsDestroyed: false })
            _graphic.RendererAlpha = _isOn ? 1f : 0f;
    }
}
