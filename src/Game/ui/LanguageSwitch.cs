using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Game.Presentation;

namespace Lobcar.Game.UI;

/// <summary>
/// The language control of the settings panel: each press plays the game in the next language (after
/// IT comes EN again). Its label names the current language in that language and in its own font
/// ("日本語" in the Japanese set), so a player who cannot read the current one still finds their own.
/// </summary>
public sealed class LanguageSwitch : Behaviour
{
    /// <summary>The translation key whose text is each language's own name.</summary>
    public const string NAME_KEY = "language_name";

    [SerializeField] private Label? _icon;

    /// <summary>The label that names the current language.</summary>
    public Label? Icon => _icon;

    protected override void Awake()
    {
        Localization.OnLanguageChanged += Redraw;
        Redraw();
    }

    protected override void OnDestroy() => Localization.OnLanguageChanged -= Redraw;

    /// <summary>Bound to the language control.</summary>
    public void Switch()
    {
        Localization.Switch();
        Redraw();
    }

    private void Redraw()
    {
        if (_icon == null)
            return;
        _icon.Text = Localization.GetTranslate(NAME_KEY);
        Localization.ChangeFont(_icon);
    }
}
