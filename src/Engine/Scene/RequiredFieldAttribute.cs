namespace Lobcar.Engine.Scene;

/// <summary>
/// Marks a field that content must give wherever it defines the component or the record holding it:
/// a template that leaves it out fails to load, naming the object, the component and the field,
/// instead of playing with the field's built-in value.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredFieldAttribute : Attribute
{
}
