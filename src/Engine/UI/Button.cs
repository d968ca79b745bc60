using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>
/// A control that calls its listeners when it is pressed and released again while the pointer is on
/// it. The content binds calls with two lists of equal length: <c>_onClickTargets</c> (objects) and
/// <c>_onClickMethods</c> ("ShopItem.Buy" or "Buy": a public method without parameters of a component on the target).
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [SerializeField] private SceneObject?[] _onClickTargets = Array.Empty<SceneObject?>();
    [SerializeField] private string[] _onClickMethods = Array.Empty<string>();

    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable())
            OnClick.Invoke();
    }

    protected internal override void Awake()
    {
        base.Awake();
        PersistentCalls.Bind(this, _onClickTargets, _onClickMethods, "Click", OnClick.AddPersistent, null);
    }
}
