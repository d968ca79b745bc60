using Lobcar.Engine.Scene;

namespace Lobcar.Game.UI;

/// <summary>
/// A window of the interface: a component on its own object, on screen while that object is active.
/// A window only shows and hides itself and asks the game for what its controls mean; the game
/// reaches it through the window registry (<see cref="Interface.Windows"/>).
/// </summary>
public abstract class Window : Behaviour
{
    /// <summary>The window is on screen.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Puts the window on screen.</summary>
    public virtual void Show() => SetShown(true);

    /// <summary>Takes the window off the screen.</summary>
    public virtual void Hide() => SetShown(false);

    /// <summary>Puts the window on or off the screen at once, without what its own show and hide do.</summary>
    protected void SetShown(bool shown) => SceneObject.SetActive(shown);
}
