using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>
/// Clips everything below its object to its rectangle's bounds in canvas units: the renderer draws only
/// inside it and the pointer ray cast ignores the parts outside it.
/// </summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected internal override void Awake() => RectTransform.Of(SceneObject);
}
