using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Engine.UI;
using Lobcar.Game.Car;
using Lobcar.Game.Core;

namespace Lobcar.Game.Shop;

/// <summary>The paint colours and their prices (one price per colour).</summary>
public sealed class ColorsTab : ShopTab<ColorItem>
{
    [SerializeField] private List<Color> _colors = new();
    [SerializeField] private int[] _costs = [];
    [SerializeField] private List<Sprite> _pictures = new();

    public IReadOnlyList<Color> Skins => _colors;

    public override int Count => _colors.Count;

    /// <summary>The selected colour (modulo the list), white when the list is empty.</summary>
    public Color CurrentSkin => _colors.Count == 0 ? Color.White : _colors[Cycle.Index(Storage.Saves.SelectedColor, _colors.Count)];

    public Color ColorAt(int id) => id >= 0 && id < _colors.Count ? _colors[id] : Color.White;

    /// <summary>The price of colour <paramref name="id"/>; a colour without a listed price costs the last listed one.</summary>
    public int CostOf(int id) => _costs.Length == 0 ? 0 : _costs[Math.Clamp(id, 0, _costs.Length - 1)];

    public IReadOnlyList<int> Costs => _costs;

    /// <summary>The picture of colour <paramref name="id"/>: its car painted in it, when drawn.</summary>
    public override Sprite? PictureAt(int id) => id >= 0 && id < _pictures.Count ? _pictures[id] : null;
}

/// <summary>The car bodies; each body names the colour it comes with and carries its picture.</summary>
public sealed class CarsTab : TemplateTab<CarItem>
{
    private (int ColorSkinId, Sprite? Picture)[]? _facts;

    protected override int Selection => Storage.Saves.SelectedCar;

    /// <summary>The colour car <paramref name="id"/> comes with.</summary>
    public int ColorOf(int id) => FactsOf(id).ColorSkinId;

    public override Sprite? PictureAt(int id) => FactsOf(id).Picture ?? base.PictureAt(id);

    // A body's colour and picture are read once from a copy that never wakes (made under an
    // inactive holder and destroyed at once), so no physics or sound of it ever starts.
    private (int ColorSkinId, Sprite? Picture) FactsOf(int id)
    {
        if (_facts == null)
        {
            var holder = World.CreateObject("BodyFacts", Transform);
            holder.SetActive(false);
            _facts = new (int, Sprite?)[Skins.Count];
            for (int i = 0; i < _facts.Length; i++)
            {
                var body = World.Instantiate(Skins[i], holder.Transform).GetComponent<CarBody>();
                _facts[i] = (body?.ColorSkinId ?? 0, body?.icon);
            }
            World.DestroyImmediate(holder);
        }
        return id >= 0 && id < _facts.Length ? _facts[id] : (0, null);
    }
}

/// <summary>The tyre trails.</summary>
public sealed class TrailsTab : TemplateTab<TrailsItem>
{
    protected override int Selection => Storage.Saves.SelectedTrail;
}

/// <summary>The drivers.</summary>
public sealed class DriversTab : TemplateTab<DriverItem>
{
    protected override int Selection => Storage.Saves.SelectedDriver;

    /// <summary>The owned drivers, in id order (the car seats its passengers from them).</summary>
    public IEnumerable<DriverItem> OpenedDriverItems => OpenedItems();
}
