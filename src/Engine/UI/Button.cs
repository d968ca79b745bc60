using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>A control that calls its listeners when it is pressed and released again while the pointer is on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable())
            OnClick.Invoke();
    }
}
