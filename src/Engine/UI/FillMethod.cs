namespace Lobcar.Engine.UI;

/// <summary>The shape in which a filled image grows from 0 to 1.</summary>
public enum FillMethod
{
    /// <summary>A bar growing sideways; origin 0 = from the left, 1 = from the right.</summary>
    Horizontal,

    /// <summary>A bar growing upwards or downwards; origin 0 = from the bottom, 1 = from the top.</summary>
    Vertical,

    /// <summary>A pie sweeping round the centre; origin 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
    Radial360,
}
