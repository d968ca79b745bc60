namespace Lobcar.Engine.UI;

/// <summary>A component that hears the pointer down on its object or on a child of it (the nearest handler above the hit object).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}
