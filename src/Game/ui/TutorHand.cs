using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;

namespace Lobcar.Game.UI;

/// <summary>A hand pointing at a control until the player has dismissed it once, remembered across runs under its own key.</summary>
public sealed class TutorHand : Behaviour
{
    [SerializeField] private string _tutorialName = string.Empty;

    /// <summary>The preference key of this hand.</summary>
    public string TutorialName => _tutorialName;

    protected override void OnEnable()
    {
        if (_tutorialName.Length > 0 && (Prefs.Current?.GetInt(_tutorialName, 0) ?? 0) == 1)
            SceneObject.SetActive(false);
    }

    /// <summary>Bound to the hand or to the control it points at: dismissed for good.</summary>
    public void Hide()
    {
        if (_tutorialName.Length > 0)
            Prefs.Current?.SetInt(_tutorialName, 1);
        SceneObject.SetActive(false);
    }
}
