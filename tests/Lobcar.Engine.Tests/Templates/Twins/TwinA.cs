using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Tests.Templates.Twins.A;

/// <summary>Shares its short name with another component: templates must refuse to guess.</summary>
internal sealed class Twin : Component
{
}
