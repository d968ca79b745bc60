using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;

namespace Lobcar.Game.Booster;

/// <summary>The badge of the level-completed window that shows which booster doubled the reward.</summary>
public sealed class BoosterMult : Behaviour
{
    [SerializeField] private Image? _icon;

    public Image? Icon => _icon;

    public bool IsShown => SceneObject.ActiveSelf;

    public void Show(Sprite? icon)
    {
        if (_icon != null && icon != null)
            _icon.Sprite = icon;
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);
}
