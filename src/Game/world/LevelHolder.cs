using System.Globalization;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;

namespace Lobcar.Game.World;

/// <summary>The level number label ("lvl 7"), redrawn whenever it is shown.</summary>
public sealed class LevelHolder : Behaviour
{
    /// <summary>Translation key of the word before the number.</summary>
    public const string LEVEL_KEY = "lvl";

    [SerializeField] private Label? _valueLabel;

    public Label? ValueLabel => _valueLabel ??= GetComponentInChildren<Label>(includeInactive: true);

    protected override void Awake()
    {
        // Also redrawn with each new level: until the windows that hide and show it exist, it stays on screen.
        Storage.Actions.OnLocationChanged += Redraw;
    }

    protected override void OnEnable()
    {
        Redraw();
        // Redrawn on a language change too once the translations exist.
    }

    protected override void OnDestroy()
    {
        Storage.Actions.OnLocationChanged -= Redraw;
    }

    public void Redraw()
    {
        if (ValueLabel is not { } label)
            return;
        // The key shows as it stands until the translations exist; the font follows the language then too.
        label.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", LEVEL_KEY, Storage.Saves.InfinityLocataionId + 1);
    }
}
