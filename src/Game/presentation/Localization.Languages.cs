namespace Lobcar.Game.Presentation;

public static partial class Localization
{
    /// <summary>The game's languages in the order the language button cycles through them; stored by name.</summary>
    public enum Languages
    {
        EN = 0,
        RU = 1,
        DE = 2,
        FR = 3,
        ES_EU = 4,
        ES_LATAM = 5,
        PT_BR = 6,
        PT_EU = 7,
        ZHS = 8,
        ZHT = 9,
        JA = 10,
        KO = 11,
        IT = 12,
    }
}
