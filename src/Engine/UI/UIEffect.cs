using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>
/// A colour effect on the graphic of the same object: at <see cref="EffectFactor"/> 1 the graphic is
/// drawn fully grey (the locked look), at 0 in its own colours, in between blended.
/// </summary>
public sealed class UIEffect : Behaviour
{
    [SerializeField] private float _effectFactor = 1f;

    /// <summary>0 = no effect, 1 = fully grey; clamped, non-numbers ignored.</summary>
    public float EffectFactor
    {
        get => _effectFactor;
        set
        {
            if (float.IsFinite(value))
                _effectFactor = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>The factor the renderer applies: the effect's while enabled, else 0.</summary>
    public float AppliedFactor => IsActiveAndEnabled ? _effectFactor : 0f;
}
