using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>
/// An outline round the graphic on the same object: the renderer draws the graphic's shape in
/// <see cref="EffectColor"/> shifted by ±<see cref="EffectDistance"/> (canvas units) on both axes,
/// beneath the graphic itself, while the outline is enabled.
/// </summary>
public sealed class Outline : Behaviour
{
    [SerializeField] private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    [SerializeField] private Vector2 _effectDistance = new(1f, -1f);
    [SerializeField] private bool _useGraphicAlpha = true;

    public Color EffectColor
    {
        get => _effectColor;
        set => _effectColor = value;
    }

    /// <summary>Offset of the outline copies, canvas units (x right, y up).</summary>
    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set => _effectDistance = value;
    }

    /// <summary>Multiplies the outline's alpha by the graphic's own alpha when true.</summary>
    public bool UseGraphicAlpha
    {
        get => _useGraphicAlpha;
        set => _useGraphicAlpha = value;
    }
}
