using Lobcar.Engine.Input;

namespace Lobcar.Testing;

/// <summary>The test host's finger: the touches a test plays (see <see cref="ScriptedFinger"/>).</summary>
public sealed class ScriptedInput : ScriptedFinger
{
}
