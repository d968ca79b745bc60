using System.Globalization;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;

namespace Lobcar.Game.Levels;

/// <summary>
/// The zone widget: the zone's name, the levels of the zone done so far with a marker on the one
/// being played and the numbers of this zone and the next; on the bonus level a bonus panel instead.
/// Redrawn whenever a level is loaded and whenever the language changes.
/// </summary>
public sealed class ZoneHolder : Behaviour
{
    /// <summary>Locations per zone, bonus level included.</summary>
    public const int MAX_LOCATIONS_COUNT = LevelProgress.LOCATIONS_PER_ZONE;

    [SerializeField] private Label? _zoneName;
    [SerializeField] private SceneObject? _normalPanel;
    [SerializeField] private SceneObject? _bonusPanel;
    [SerializeField] private Label? _fromLevelLabel;
    [SerializeField] private Label? _toLevelLabel;

    private LocationHolder[]? _locationsItems;

    public IReadOnlyList<LocationHolder> LocationsItems => _locationsItems ??= CollectItems();

    protected override void Awake()
    {
        Storage.Actions.OnLocationChanged += Redraw;
        Localization.OnLanguageChanged += Redraw;
    }

    protected override void Start()
    {
        _locationsItems = CollectItems();
        Redraw();
    }

    protected override void OnDestroy()
    {
        Storage.Actions.OnLocationChanged -= Redraw;
        Localization.OnLanguageChanged -= Redraw;
    }

    public void Redraw()
    {
        var items = LocationsItems;
        int location = Storage.Saves.LocationId;
        if (location < LevelProgress.BONUS_LOCATION)
        {
            if (_fromLevelLabel != null)
                _fromLevelLabel.Text = (Storage.Saves.InfinityZoneId + 1).ToString(CultureInfo.InvariantCulture);
            if (_toLevelLabel != null)
                _toLevelLabel.Text = (Storage.Saves.InfinityZoneId + 2).ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i < items.Count; i++)
            {
                items[i].MyToggle?.SetIsOnWithoutNotify(i < location);
                items[i].CurrentIcon?.SetActive(i == location);
            }
        }
        _normalPanel?.SetActive(location < LevelProgress.BONUS_LOCATION);
        _bonusPanel?.SetActive(location >= LevelProgress.BONUS_LOCATION);
        if (_zoneName != null)
        {
            // A zone's name is its translation key.
            string key = MapController.Instance?.CurrentZone.Name ?? "";
            Localization.ChangeFont(_zoneName);
            _zoneName.Text = key.Length == 0 ? "" : Localization.GetTranslate(key);
        }
    }

    private LocationHolder[] CollectItems() => GetComponentsInChildren<LocationHolder>(includeInactive: true);
}
