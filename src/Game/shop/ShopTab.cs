using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Engine.UI;

namespace Lobcar.Game.Shop;

/// <summary>
/// One page of the shop: its cosmetics, and one tile per cosmetic built from the page's item
/// template under <see cref="_skinsRoot"/>. The index of a cosmetic is its item's id and the value
/// its selection stores. The tiles are built once and live as long as the interface, shown or not,
/// so the reward list, the level-completed window and the calendar can use them at any time.
/// </summary>
public abstract class ShopTab<TItem> : Behaviour where TItem : ShopItem
{
    [SerializeField] private Transform? _skinsRoot;
    [SerializeField] private ObjectTemplate? _itemTemplate;

    private TItem[] _items = [];
    private bool _loaded;

    /// <summary>The tiles, by cosmetic id (empty until the page is loaded).</summary>
    public TItem[] Items => _items;

    /// <summary>Cosmetics on the page.</summary>
    public abstract int Count { get; }

    /// <summary>The tile of cosmetic <paramref name="id"/>, or null for an id the page does not have.</summary>
    public TItem? ItemAt(int id) => id >= 0 && id < _items.Length ? _items[id] : null;

    /// <summary>Builds the tiles; later calls do nothing.</summary>
    public void LoadItems()
    {
        if (_loaded)
            return;
        _loaded = true;
        if (_itemTemplate == null)
        {
            Log.Error($"The shop page '{SceneObject.Path}' has no item template; it shows nothing.");
            return;
        }
        var items = new TItem[Count];
        for (int i = 0; i < items.Length; i++)
        {
            var tile = World.Instantiate(_itemTemplate, _skinsRoot ?? Transform);
            tile.Name = _itemTemplate.RootName + "_" + i;
            var item = tile.GetComponent<TItem>();
            if (item == null)
            {
                Log.Error($"The shop item template '{_itemTemplate.Path}' has no {typeof(TItem).Name} on its root.");
                World.DestroyImmediate(tile);
                _items = [];
                return;
            }
            items[i] = item;
        }
        _items = items;
        for (int i = 0; i < items.Length; i++)
            items[i].Launch(i);
    }

    /// <summary>Redraws every tile.</summary>
    public void RedrawAll()
    {
        foreach (var item in _items)
            item.Redraw();
    }

    /// <summary>The owned tiles, in id order.</summary>
    public IEnumerable<TItem> OpenedItems() => _items.Where(static i => i.Opened);

    /// <summary>The picture of cosmetic <paramref name="id"/>.</summary>
    public virtual Sprite? PictureAt(int id) => null;
}

/// <summary>A page of cosmetics that are object templates (cars, drivers, trails), each with its picture.</summary>
public abstract class TemplateTab<TItem> : ShopTab<TItem> where TItem : ShopItem
{
    [SerializeField] private List<ObjectTemplate> _skins = new();
    [SerializeField] private List<Sprite> _pictures = new();

    public IReadOnlyList<ObjectTemplate> Skins => _skins;

    public override int Count => _skins.Count;

    /// <summary>The template of the saved selection (modulo the page's length), or null for an empty page.</summary>
    public ObjectTemplate? CurrentSkin => _skins.Count == 0 ? null : _skins[Core.Cycle.Index(Selection, _skins.Count)];

    protected abstract int Selection { get; }

    public override Sprite? PictureAt(int id) => id >= 0 && id < _pictures.Count ? _pictures[id] : null;
}
