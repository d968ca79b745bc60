using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>
/// A control the pointer can use: a button or a toggle. It reacts only while it is interactable,
/// enabled, on an active object, and no opacity group above it switches interaction off; while it
/// does not, it still blocks the pointer from what lies beneath. Its state tints its target graphic.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField] private bool _interactable = true;
    [SerializeField] private Graphic? _targetGraphic;
    [SerializeField] private bool _tintTransition = true;
    [SerializeField] private Color _normalColor = ColorBlock.Default.Normal;
    [SerializeField] private Color _highlightedColor = ColorBlock.Default.Highlighted;
    [SerializeField] private Color _pressedColor = ColorBlock.Default.Pressed;
    [SerializeField] private Color _selectedColor = ColorBlock.Default.Selected;
    [SerializeField] private Color _disabledColor = ColorBlock.Default.Disabled;
    [SerializeField] private float _colorMultiplier = 1f;
    internal bool _pressed;
    internal bool _hovered;

    /// <summary>Whether the control reacts to the pointer at all.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The graphic tinted by the control's state; the first graphic on the control's object unless the content names one.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic != null && _targetGraphic._tintSource == this)
                _targetGraphic._tintSource = null;
            _targetGraphic = value;
            if (value != null)
                value._tintSource = this;
        }
    }

    public ColorBlock Colors
    {
        get => new(_normalColor, _highlightedColor, _pressedColor, _selectedColor, _disabledColor, _colorMultiplier);
        set => (_normalColor, _highlightedColor, _pressedColor, _selectedColor, _disabledColor, _colorMultiplier) =
            (value.Normal, value.Highlighted, value.Pressed, value.Selected, value.Disabled, value.ColorMultiplier);
    }

    /// <summary>False leaves the target graphic's colour untouched in every state.</summary>
    public bool TintTransition
    {
        get => _tintTransition;
        set => _tintTransition = value;
    }

    /// <summary>True when the control reacts to the pointer now.</summary>
    public bool IsInteractable() =>
        _interactable && IsActiveAndEnabled && !IsDestroying && CanvasGroup.AllowsInteraction(SceneObject);

    public SelectableState CurrentState
    {
        get
        {
            if (!IsInteractable())
                return SelectableState.Disabled;
            if (_pressed && _hovered)
                return SelectableState.Pressed;
            if (_hovered)
                return SelectableState.Highlighted;
            if (UISystem.Of(World).SelectedObject == SceneObject)
                return SelectableState.Selected;
            return SelectableState.Normal;
        }
    }

    /// <summary>The colour the target graphic is multiplied by now.</summary>
    public Color CurrentTint => _tintTransition ? Colors.For(CurrentState) : Color.White;

    /// <summary>Makes this control the focused one of the interface.</summary>
    public void Select() => UISystem.Of(World).SelectedObject = SceneObject;

    protected internal override void Awake() => TargetGraphic = _targetGraphic ?? GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
    }

    protected internal override void OnDestroy()
    {
        if (_targetGraphic != null && _targetGraphic._tintSource == this)
            _targetGraphic._tintSource = null;
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable())
            return;
        _pressed = true;
        Select();
    }

    public virtual void OnPointerUp(PointerEventData data) => _pressed = false;

    public virtual void OnPointerEnter(PointerEventData data) => _hovered = true;

    public virtual void OnPointerExit(PointerEventData data) => _hovered = false;
}
