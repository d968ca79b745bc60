using Lobcar.SoundGen.Recipes;

namespace Lobcar.SoundGen;

/// <summary>
/// Every sound the game loads from content/Sounds. Names follow the game's sound kinds; a kind the game plays at random
/// from a set has numbered files (Hit1…Hit4, ManFall1…ManFall3, WomanFall1…WomanFall3).
/// </summary>
public static class SoundCatalog
{
    public const int EFFECT_RATE = 44100;

    // The music is mostly below 10 kHz, so half the rate halves its size with nothing audible lost.
    public const int MUSIC_RATE = 22050;

    public static IReadOnlyList<SoundRecipe> All { get; } = Build();

    private static List<SoundRecipe> Build()
    {
        var list = new List<SoundRecipe>
        {
            Effect("Click", UiSounds.Click, SoundClass.Ui),
            Effect("Win", RewardSounds.Win),
            Effect("Cracker", RewardSounds.Cracker),
            Effect("Fail", RewardSounds.Fail),
            Effect("PickUpCoin", RewardSounds.PickUpCoin),
            Effect("NewSkin", RewardSounds.NewSkin),
        };
        for (int v = 0; v < 3; v++)
        {
            int variant = v;
            list.Add(Effect($"ManFall{v + 1}", rate => Voices.Fall(rate, variant, woman: false)));
        }
        for (int v = 0; v < 3; v++)
        {
            int variant = v;
            list.Add(Effect($"WomanFall{v + 1}", rate => Voices.Fall(rate, variant, woman: true)));
        }
        list.Add(Effect("FlipPassed", RewardSounds.FlipPassed));
        list.Add(Effect("Flip", RewardSounds.Flip));
        list.Add(Effect("Jump", ImpactSounds.Jump));
        list.Add(Effect("Trampoline", ImpactSounds.Trampoline));
        list.Add(Effect("BrokenGlass", ImpactSounds.BrokenGlass));
        for (int v = 0; v < 4; v++)
        {
            int variant = v;
            list.Add(Effect($"Hit{v + 1}", rate => ImpactSounds.Hit(rate, variant)));
        }
        list.Add(Effect("Blow", ImpactSounds.Blow));
        list.Add(Effect("Key", RewardSounds.Key));
        list.Add(Effect("OpenChest", RewardSounds.OpenChest));
        list.Add(Effect("ShowChest", RewardSounds.ShowChest));
        list.Add(new SoundRecipe("EngineLoop", SoundClass.Loop, EFFECT_RATE, EngineLoop.Render));
        list.Add(new SoundRecipe("Music", SoundClass.Music, MUSIC_RATE, Music.Render));
        return list;
    }

    private static SoundRecipe Effect(string name, Func<int, double[]> render, SoundClass kind = SoundClass.Effect)
        => new(name, kind, EFFECT_RATE, render);
}
