namespace Lobcar.Engine.Scene;

/// <summary>Marks a private field of a component as settable from a template.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
