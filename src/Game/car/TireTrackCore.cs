using System.Diagnostics.CodeAnalysis;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;

namespace Lobcar.Game.Car;

/// <summary>
/// One tyre trail: a pool of marks laid in a ring, the oldest moving to the newest contact. Lives
/// under the level, so the marks stay where they were laid.
/// </summary>
public sealed class TireTrackCore : Behaviour
{
    [SerializeField] private List<TireTrackItem> _trackItems = new();
    [SerializeField] private Sprite? _icon;

    private int _index;
    private int _length;

    /// <summary>The trail's picture in the shop.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The shop items read the picture by this name.")]
    public Sprite? icon => _icon;

    /// <summary>Marks laid so far; the next one goes to slot <c>index mod length</c>.</summary>
    public int Index => _index;

    /// <summary>The number of pooled marks.</summary>
    public int Length => _length;

    public IReadOnlyList<TireTrackItem> Items => _trackItems;

    protected override void Awake() => _length = _trackItems.Count;

    /// <summary>Lays the next mark at a wheel's ground contact.</summary>
    public void AddTire(WheelHit hit)
    {
        if (_length == 0)
            return;
        var item = _trackItems[_index % _length];
        item.SetWheelHit(hit);
        // Off and on again, so that the mark's effect starts over where it now lies.
        item.SceneObject.SetActive(false);
        item.SceneObject.SetActive(true);
        _index++;
    }
}
