namespace Lobcar.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine slices: the sprite's border stays unscaled, the middle stretches.</summary>
    Sliced,

    /// <summary>Only a part given by the fill amount is drawn.</summary>
    Filled,
}
