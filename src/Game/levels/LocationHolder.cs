using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;

namespace Lobcar.Game.Levels;

/// <summary>One normal level of the zone widget: its toggle is on once the level is done, its icon marks the level being played.</summary>
public sealed class LocationHolder : Behaviour
{
    public SceneObject? CurrentIcon;

    /// <summary>The toggle on the same object.</summary>
    public Toggle? MyToggle { get; private set; }

    protected override void Awake()
    {
        MyToggle = GetComponent<Toggle>();
    }
}
