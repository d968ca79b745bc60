using Lobcar.Engine.Scene;

namespace Lobcar.Game.Progression;

/// <summary>The menu's missions control: its badge shows while a completed mission of the day waits to be claimed.</summary>
public sealed class MissionsButton : Behaviour
{
    [SerializeField] private SceneObject? _badge;

    public SceneObject? Badge => _badge;

    protected override void OnEnable() => Redraw();

    public void Redraw() => _badge?.SetActive(MissionsList.Instance?.HasUnclaimed() == true);
}
