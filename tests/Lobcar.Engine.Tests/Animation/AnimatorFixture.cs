using System.Numerics;
using Lobcar.Engine.Animation;
using Lobcar.Engine.Scene;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Animation;

/// <summary>A headless world with one object playing a controller given as JSON text.</summary>
internal sealed class AnimatorFixture : IDisposable
{
    public AnimatorFixture(string controllerJson, Action<SceneObject>? buildChildren = null)
    {
        Host = new HeadlessHost();
        Object = Host.World.CreateObject("Widget");
        buildChildren?.Invoke(Object);
        Animator = Object.AddComponent<Animator>();
        Animator.Controller = AnimatorController.Parse(controllerJson, "Animations/Test.animator.json");
    }

    public HeadlessHost Host { get; }

    public SceneObject Object { get; }

    public Animator Animator { get; }

    public Vector3 Position => Object.Transform.LocalPosition;

    /// <summary>Runs frames until the state is entered; returns the frames it took.</summary>
    public int RunUntilState(string state, float timeoutSeconds = 5f) =>
        Host.RunUntil(() => Animator.CurrentStateName == state, timeoutSeconds, $"state {state}");

    /// <summary>A clip that holds localPosition.x at <paramref name="x"/>, or runs it from 0 to x over <paramref name="seconds"/>.</summary>
    public static string MoveClip(float x, float seconds = 0f) => seconds <= 0f
        ? $$"""{"tracks": [{"property": "localPosition", "keys": [{"time": 0, "value": [{{x}}, 0, 0]}]}]}"""
        : $$"""{"tracks": [{"property": "localPosition", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": {{seconds}}, "value": [{{x}}, 0, 0]}]}]}""";

    public void Dispose() => Host.Dispose();
}
