namespace Lobcar.Engine.UI;

/// <summary>A component that hears the pointer enter on its object or on a child of it (the nearest handler above the hit object).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData data);
}
