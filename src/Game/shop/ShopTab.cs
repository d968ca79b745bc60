using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Engine.UI;

namespace Lobcar.Game.Shop;

/// <summary>
/// One page of the shop: its cosmetics, and one tile per cosmetic built from the page's item
/// template under <see cref="_skinsRoot"/>. The index of a cosmetic is its item's id and the value
/// its selection stores. The tiles are built once, by the interface in the frames after the first
/// or by the first use of <see cref="Items"/> or <see cref="ItemAt"/> before that, and live as long
/// as the interface, shown or not, so the reward list, the level-completed window and the calendar
/// can use them at any time.
/// </summary>
public abstract class ShopTab<TItem> : Behaviour where TItem : ShopItem
{
    [SerializeField] private Transform? _skinsRoot;
    [SerializeField] private ObjectTemplate? _itemTemplate;

    private TItem[] _items = [];
    private bool _loaded;
    // The zone rewards among the page's cosmetics, by id: the overall level that wins each (0: none)
    // and whether it is locked until then; given to a tile when it is built.
    private int[] _rewardLevels = [];
    private bool[] _rewardLocked = [];

    /// <summary>The tiles, by cosmetic id; the first use builds them.</summary>
    public TItem[] Items
    {
        get
        {
            LoadItems();
            return _items;
        }
    }

    /// <summary>The page's tiles have been built.</summary>
    public bool Loaded => _loaded;

    /// <summary>Cosmetics on the page.</summary>
    public abstract int Count { get; }

    /// <summary>The tile of cosmetic <paramref name="id"/>, or null for an id the page does not have; the first use builds the tiles.</summary>
    public TItem? ItemAt(int id)
    {
        var items = Items;
        return id >= 0 && id < items.Length ? items[id] : null;
    }

    /// <summary>
    /// Makes cosmetic <paramref name="id"/> the zone reward won at overall level <paramref name="level"/>;
    /// <paramref name="locked"/>: not for sale before then. Its tile shows it now or when it is built.
    /// An id the page does not have is ignored.
    /// </summary>
    public void SetRewardLevel(int id, int level, bool locked)
    {
        if (id < 0 || id >= Count)
            return;
        if (_rewardLevels.Length < Count)
        {
            Array.Resize(ref _rewardLevels, Count);
            Array.Resize(ref _rewardLocked, Count);
        }
        _rewardLevels[id] = level;
        _rewardLocked[id] = locked;
        if (id < _items.Length)
        {
            GiveReward(_items[id], id);
            _items[id].Redraw();
        }
    }

    private void GiveReward(TItem item, int id)
    {
        if (id >= _rewardLevels.Length || _rewardLevels[id] == 0)
            return;
        item.Level = _rewardLevels[id];
        if (_rewardLocked[id])
            item.IsLocked = true;
    }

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
        {
            GiveReward(items[i], i);
            items[i].Launch(i);
        }
    }

    /// <summary>Redraws every tile.</summary>
    public void RedrawAll()
    {
        foreach (var item in _items)
            item.Redraw();
    }

    /// <summary>The owned tiles, in id order.</summary>
    public IEnumerable<TItem> OpenedItems() => Items.Where(static i => i.Opened);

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
