namespace Lobcar.Game.Presentation;

public static partial class Localization
{
    /// <summary>The seven looks a label can have; each language's font set has one font for each.</summary>
    public enum FontType
    {
        Normal = 0,
        Congrats = 1,
        Excellent = 2,
        Happy = 3,
        HappyOutline = 4,
        Outline = 5,
        ParkFire = 6,
    }
}
