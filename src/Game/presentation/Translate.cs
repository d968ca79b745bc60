using System.Globalization;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;

namespace Lobcar.Game.Presentation;

/// <summary>
/// Shows the translation of a key on the label of its object, with placeholders {0}, {1}, … filled
/// from the format values, in the language's font of the label's style; redraws on every change of language.
/// </summary>
public sealed class Translate : Behaviour
{
    [SerializeField] private string _key = string.Empty;
    [SerializeField] private string[] _formatValues = [];
    private Label? _label;
    private bool _listening;

    /// <summary>The translation key; setting it redraws the label.</summary>
    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? string.Empty;
            if (_listening)
                Redraw();
        }
    }

    /// <summary>The values of the placeholders; setting them redraws the label.</summary>
    public IReadOnlyList<string> FormatValues => _formatValues;

    public void SetFormatValues(params string[] values)
    {
        _formatValues = values ?? [];
        if (_listening)
            Redraw();
    }

    /// <summary>Puts the current translation on the label and gives it the language's font.</summary>
    public void Redraw()
    {
        _label ??= GetComponent<Label>();
        if (_label == null)
        {
            Log.Once(LogLevel.Error, "translate-no-label:" + SceneObject.Path,
                $"Translate on '{SceneObject.Path}' has no label on its object; key \"{_key}\" is not shown.");
            return;
        }
        string text = Localization.GetTranslate(_key);
        if (_formatValues is { Length: > 0 })
            text = Format(text);
        _label.Text = text;
        Localization.ChangeFont(_label);
    }

    protected override void Awake()
    {
        _label = GetComponent<Label>();
        Localization.OnLanguageChanged += Redraw;
        _listening = true;
        Redraw();
    }

    protected override void OnDestroy()
    {
        if (!_listening)
            return;
        Localization.OnLanguageChanged -= Redraw;
        _listening = false;
    }

    private string Format(string text)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, (object?[])_formatValues);
        }
        catch (FormatException)
        {
            Log.Once(LogLevel.Error, $"translate-format:{_key}:{Localization.CurrentLanguage}",
                $"Translation of \"{_key}\" in {Localization.CurrentLanguage} does not fit its {_formatValues.Length} value(s) on '{SceneObject.Path}'; shown unformatted.");
            return text;
        }
    }
}
