namespace Lobcar.Engine.Scene;

/// <summary>
/// Marks a component that its world keeps in <see cref="World.Registry"/>: it joins the registry
/// when it is added to its object and leaves it when it is destroyed (with its object, or with the
/// world), so that others reach it by type without searching the scene.
/// </summary>
public interface IRegisteredComponent
{
}
