using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;
using Lobcar.Engine.UI;

namespace Lobcar.Game.UI;

/// <summary>
/// A small notice on top of everything that tells the player the game cannot keep their progress
/// (a full disk, a folder the game may not write, a saved game it may not read): it shows while the
/// preference store cannot write and goes as soon as a write succeeds again. Its text is the
/// translated "save_failed" on its label.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    private CanvasGroup? _group;
    private bool _shown = true;

    /// <summary>True while the notice is on screen.</summary>
    public bool Shown => _shown;

    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        _group.BlocksRaycasts = false;
        _group.Interactable = false;
        SetShown(false);
    }

    protected override void Update() => SetShown(Prefs.Current?.SaveProblem != null);

    private void SetShown(bool shown)
    {
        if (shown == _shown || _group == null)
            return;
        _shown = shown;
        _group.Alpha = shown ? 1f : 0f;
    }
}
