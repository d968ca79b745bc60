using System.Collections;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Timing;
using Lobcar.Game.Core;
using Lobcar.Game.UI;

namespace Lobcar.Game.Shop;

/// <summary>The menu's shop control, with a badge while a newly won cosmetic has not been seen in the shop.</summary>
public sealed class SkinsButton : Behaviour
{
    /// <summary>Seconds between two looks at the badge's flag.</summary>
    public const float BADGE_PERIOD = 0.5f;

    [SerializeField] private SceneObject? _badge;

    public SceneObject? Badge => _badge;

    // The routine runs on the registry, so it goes on while the menu (and this control) is hidden.
    protected override void Start()
    {
        _badge?.SetActive(Storage.Saves.HaveNewSkin);
        Interface.Instance?.StartCoroutine(BadgeRoutine());
    }

    // One wait for every look, so the routine allocates nothing as it runs.
    private IEnumerator BadgeRoutine()
    {
        var wait = new WaitForSeconds(BADGE_PERIOD);
        while (Alive(this))
        {
            _badge?.SetActive(Storage.Saves.HaveNewSkin);
            yield return wait;
        }
    }

    /// <summary>The control's click: opens the shop.</summary>
    public void Open() => ShopWindow.Current?.Show();
}
