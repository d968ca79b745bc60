using System.Globalization;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;

namespace Lobcar.Game.Levels;

/// <summary>The level number label ("Level 7" in the player's language), redrawn whenever it is shown and whenever the language changes.</summary>
public sealed class LevelHolder : Behaviour
{
    /// <summary>Translation key of the word before the number.</summary>
    public const string LEVEL_KEY = "lvl";

    [SerializeField] private Label? _valueLabel;

    public Label? ValueLabel => _valueLabel ??= GetComponentInChildren<Label>(includeInactive: true);

    protected override void Awake()
    {
        // Also redrawn with each new level: the label stays on screen from one level to the next.
        Storage.Actions.OnLocationChanged += Redraw;
        Localization.OnLanguageChanged += Redraw;
    }

    protected override void OnEnable() => Redraw();

    protected override void OnDestroy()
    {
        Storage.Actions.OnLocationChanged -= Redraw;
        Localization.OnLanguageChanged -= Redraw;
    }

    public void Redraw()
    {
        if (ValueLabel is not { } label)
            return;
        Localization.ChangeFont(label);
        label.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", Localization.GetTranslate(LEVEL_KEY), Storage.Saves.InfinityLocationId + 1);
    }
}
