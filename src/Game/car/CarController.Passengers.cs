using Lobcar.Engine.Maths;
using System.Diagnostics.CodeAnalysis;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;
using Lobcar.Engine.Templates;
using Lobcar.Game.Core;
using Lobcar.Game.Passengers;
using Lobcar.Game.Shop;

namespace Lobcar.Game.Car;

/// <summary>The car's passengers, its breakable parts and the trail its rear wheels lay.</summary>
public sealed partial class CarController
{
    /// <summary>Times a crew member is drawn again when the draw gave the selected driver; after that the draw stands.</summary>
    public const int CREW_REPICKS = 32;

    /// <summary>
    /// The drivers by driver id, and the tyre trails by trail id, of a car with no shop around it (a
    /// test yard, a level tool). In the game they are the shop's pages. Either way the saved
    /// selections pick from them (modulo their length), and a driver counts as opened as the shop
    /// stores it ("Driver_{id}_Opened", driver 0 always).
    /// </summary>
    [SerializeField] private List<ObjectTemplate> _drivers = new();

    [SerializeField] private List<ObjectTemplate> _trails = new();

    /// <summary>The passengers still in the car; at the start the index in the list is the seat.</summary>
    public List<Human> MyHumans = new();

    private readonly List<int> _openedDrivers = new();

    /// <summary>Every passenger seated in this level, those who left the car included.</summary>
    private readonly List<Human> _crew = new();
    private bool _started;

    /// <summary>The seats of the current body.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The passengers find their seats by this name.")]
    public Places? places => MyBody?.places;

    /// <summary>The trail template the rear wheels lay.</summary>
    public ObjectTemplate? SelectedTrail =>
        ShopWindow.Current?.TrailsTab?.CurrentSkin ?? (_trails.Count == 0 ? null : _trails[Cycle.Index(Storage.Saves.SelectedTrail, _trails.Count)]);

    /// <summary>The driver templates by id: the shop's page, else the car's own list.</summary>
    private IReadOnlyList<ObjectTemplate> Drivers => ShopWindow.Current?.DriversTab is { Count: > 0 } page ? page.Skins : _drivers;

    /// <summary>Seats the selected driver and a random crew of opened drivers, from one to every seat of the body; also the listener of the driver selection.</summary>
    public void UpdateDrivers()
    {
        foreach (var human in MyHumans.ToArray())
        {
            if (Alive(human))
                World.DestroyImmediate(human.SceneObject);
        }
        MyHumans = new List<Human>();
        int seats = places?.list.Length ?? 0;
        var drivers = Drivers;
        if (drivers.Count == 0 || seats == 0)
            return;
        int selected = Cycle.Index(Storage.Saves.SelectedDriver, drivers.Count);
        Seat(drivers[selected]);
        int count = GameRandom.Shared.Next(1, seats + 1);
        OpenedDrivers(drivers.Count, _openedDrivers);
        for (int seat = 1; seat < count && _openedDrivers.Count > 0; seat++)
        {
            int pick = _openedDrivers[GameRandom.Shared.Next(_openedDrivers.Count)];
            for (int i = 0; i < CREW_REPICKS && pick == selected; i++)
                pick = _openedDrivers[GameRandom.Shared.Next(_openedDrivers.Count)];
            Seat(drivers[pick]);
        }
    }

    private void Seat(ObjectTemplate template)
    {
        var passenger = World.Instantiate(template, _bodyMount ?? Transform);
        var human = passenger.GetComponent<Human>();
        if (human == null)
        {
            Log.Error($"The driver template '{template.Path}' has no {nameof(Human)} on its root.");
            World.DestroyImmediate(passenger);
            return;
        }
        MyHumans.Add(human);
        _crew.Add(human);
        human.index = MyHumans.Count - 1;
    }

    // Read from the stored flags rather than the shop's items, which the shop builds on its first frame.
    private static void OpenedDrivers(int count, List<int> into)
    {
        into.Clear();
        for (int id = 0; id < count; id++)
        {
            if (Prefs.GetInt($"Driver_{id}_Opened", id == 0 ? 1 : 0) == 1)
                into.Add(id);
        }
    }

    /// <summary>
    /// Destroys every passenger of this level, seated or thrown out (those are no longer below the
    /// car); the car does it when it is destroyed with its level.
    /// </summary>
    public void RemovePassengers()
    {
        foreach (var human in _crew)
        {
            if (Alive(human))
                World.Destroy(human.SceneObject);
        }
        _crew.Clear();
    }

    /// <summary>Every seated passenger becomes a ragdoll pinned to its seat (the launch).</summary>
    public void ActivateHumans()
    {
        foreach (var human in MyHumans.ToArray())
        {
            if (Alive(human))
                human.ActivePhysics();
        }
    }

    /// <summary>Every passenger still seated is thrown out of the car.</summary>
    public void DisconnectAllHumans()
    {
        foreach (var human in MyHumans.ToArray())
        {
            if (Alive(human))
                human.KickFromCar();
        }
    }

    /// <summary>Every passenger still seated feels an impact of the car at <paramref name="speed"/> units/s.</summary>
    private void HumansFeelHit(float speed)
    {
        for (int i = MyHumans.Count - 1; i >= 0; i--)
        {
            if (i < MyHumans.Count && Alive(MyHumans[i]))
                MyHumans[i].CheckFirstBreak(speed);
        }
    }

    /// <summary>Every breakable part and every wheel comes off the car.</summary>
    public void DisconnectAllParts()
    {
        if (MyBody != null)
        {
            foreach (var part in MyBody.GetComponentsInChildren<BreakDetail>())
                part.ForceBreak();
        }
        foreach (var wheel in Wheels)
        {
            if (Alive(wheel))
                wheel.Break();
        }
    }
}
