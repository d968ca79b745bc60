using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Game.Presentation;

namespace Lobcar.Game.Shop;

/// <summary>
/// The shop's tab bar: one toggle per page in one toggle group; the page of the toggle that is on
/// is the one shown, and its toggle takes its selected tint.
/// </summary>
public sealed class ShopTabs : Behaviour
{
    [SerializeField] private SceneObject?[] _tabs = [];
    [SerializeField] private Toggle?[] _toggles = [];
    [SerializeField] private Color _normalColor = new(0.85f, 0.88f, 0.95f, 1f);
    [SerializeField] private Color _selectedColor = Color.White;

    private ToggleGroup? _toggleGroup;

    /// <summary>The toggle of the page on screen; none until the first choice.</summary>
    public Toggle? CurrentTab { get; private set; }

    /// <summary>Index of the page on screen, −1 before the first choice.</summary>
    public int CurrentIndex => CurrentTab == null ? -1 : Array.IndexOf(_toggles, CurrentTab);

    /// <summary>Bound to every tab toggle's change: shows the page of the toggle that is on.</summary>
    public void Selected()
    {
        _toggleGroup ??= GetComponent<ToggleGroup>();
        var on = _toggleGroup?.GetFirstActiveToggle() ?? _toggles.FirstOrDefault(static t => t is { IsOn: true });
        if (on == null)
            return;
        on.Select();
        if (on == CurrentTab)
            return;
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        if (CurrentTab?.TargetGraphic is { } previous)
            previous.Color = _normalColor;
        CurrentTab = on;
        if (on.TargetGraphic is { } graphic)
            graphic.Color = _selectedColor;
        int index = Array.IndexOf(_toggles, on);
        for (int i = 0; i < _tabs.Length; i++)
            _tabs[i]?.SetActive(i == index);
    }
}
