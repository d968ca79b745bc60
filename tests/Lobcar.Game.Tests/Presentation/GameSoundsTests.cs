using Lobcar.Autoplay;
using Lobcar.Engine.Audio;
using Lobcar.Game.Car;
using Lobcar.Game.Presentation;
using Lobcar.Game.Tests.Levels;
using Lobcar.Testing.Audio;

namespace Lobcar.Game.Tests.Presentation;

/// <summary>The sounds of the real game: the main scene's sound player, the music, and a level played to its parking by the bot.</summary>
public sealed class GameSoundsTests
{
    private const string ENGINE = "Sounds/EngineLoop";
    private const string MUSIC = "Sounds/Music";

    private sealed record EngineSample(float Seconds, CarController.Status Status, float Volume);

    /// <summary>The bot plays the level on screen to its end; the engine's voice is looked at every frame.</summary>
    private static List<EngineSample> PlayLevel(GameSession game)
    {
        var samples = new List<EngineSample>();
        var bot = new AutoplayBot(game.View, 1, _ => { }, new BotStyle { KeepLastLevel = true });
        game.World.InputSource = bot;
        float seconds = 0f;
        game.Host.RunUntil(() =>
        {
            seconds += Testing.HeadlessHost.FRAME;
            samples.Add(new EngineSample(seconds, game.Car.MyStatus, game.Host.Audio.LastOf(ENGINE)!.Volume));
            return bot.Finished;
        }, 60f, "the bot plays the level");
        game.World.InputSource = game.Host.Input;
        Assert.True(bot.Reports.Single().Won, "the bot did not win the first level");
        return samples;
    }

    [Fact]
    public void MainScene_StartsTheMusic_AndASilentEngineOnTheLaunchPad()
    {
        using var game = new GameSession();
        game.Host.RunSeconds(1f);

        var music = Assert.Single(game.Host.Audio.Of(MUSIC));
        Assert.True(music.Loop && music.IsPlaying && music.Volume > 0f);
        var engine = Assert.Single(game.Host.Audio.Of(ENGINE));
        Assert.True(engine.Loop && engine.IsPlaying);
        Assert.Equal(0f, engine.Volume);
        Assert.Equal(Sounds.ENGINE_AIR_PITCH, engine.Pitch, 0.005f);
        Assert.Same(game.Car.MyBody!.EngineSound, engine.Clip);
        Assert.Empty(game.Host.Problems);
    }

    [Fact]
    public void AWonLevel_JumpsAndCelebrates_AndTheEngineFollowsTheThrowToSilence()
    {
        using var game = new GameSession();
        var audio = game.Host.Audio;

        var samples = PlayLevel(game);

        var effects = audio.Played.Where(v => !v.Loop && !v.Clip.Name.StartsWith("Sounds/Hit", StringComparison.Ordinal) && v.Clip.Name != "Sounds/PickUpCoin")
            .Select(v => (v.Clip.Name, MathF.Round(v.Volume, 3))).ToList();
        // The story's close control clicks; the first level's bronze goal is one flip: the bot's flip ticks it, and the
        // level-completed window replays that tick.
        Assert.Equal([("Sounds/Click", 1f), ("Sounds/Jump", 1f), ("Sounds/FlipPassed", 0.35f), ("Sounds/Cracker", 0.1f), ("Sounds/Win", 0.3f), ("Sounds/FlipPassed", 0.35f)], effects);
        Assert.All(audio.Of("Sounds/Hit"), h => Assert.Equal(0.2f, h.Volume, 1e-5f));
        // The coins along the first level's line ring as they are taken.
        Assert.NotEmpty(audio.Of("Sounds/PickUpCoin"));
        Assert.All(audio.Of("Sounds/PickUpCoin"), c => Assert.Equal(0.7f, c.Volume, 1e-5f));

        // Silent before the launch, heard in flight, silent again once parked.
        Assert.All(samples.Where(s => s.Seconds < 1f), s => Assert.Equal(0f, s.Volume));
        Assert.Contains(samples, s => s.Status == CarController.Status.Thrown && s.Volume >= Sounds.ENGINE_FLIGHT_VOLUME - 1e-4f);
        var parked = samples.Where(s => s.Status == CarController.Status.OnParking).ToList();
        Assert.True(parked[^1].Seconds - parked[0].Seconds > 1f, "the bot left too soon after parking");
        Assert.Equal(0f, parked[^1].Volume);

        // The next level's car starts its own engine loop, silent, and the last one stops.
        var first = audio.LastOf(ENGINE)!;
        game.Map.AdvanceProgress();
        game.Map.LoadLocation();
        game.Host.RunFrames(2);
        var next = audio.LastOf(ENGINE)!;
        Assert.NotSame(first, next);
        Assert.False(first.IsPlaying);
        Assert.True(next.IsPlaying);
        Assert.Equal(0f, next.Volume);
        Assert.Single(audio.Of(MUSIC), m => m.IsPlaying); // the music plays on across levels
        Assert.Empty(game.Host.Errors);
    }

    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 0, false, false)]
    public void SoundAndMusicSettings_SilenceWhatIsSwitchedOff(int sound, int music, bool effectsHeard, bool musicHeard)
    {
        using var game = new GameSession(beforeScene: () =>
        {
            Engine.Storage.Prefs.Current!.SetInt("Sound", sound);
            Engine.Storage.Prefs.Current!.SetInt("Music", music);
        });
        var audio = game.Host.Audio;

        var samples = PlayLevel(game);

        var effects = audio.Played.Where(v => !v.Loop).ToList();
        Assert.Contains(effects, v => v.Clip.Name == "Sounds/Jump");
        Assert.All(effects, v => Assert.Equal(effectsHeard, v.Volume > 0f));
        Assert.Equal(effectsHeard, samples.Any(s => s.Volume > 0f));
        var tune = Assert.Single(audio.Of(MUSIC));
        Assert.True(tune.IsPlaying); // muted, not stopped: switching it on again resumes it
        Assert.Equal(musicHeard, tune.Volume > 0f);
    }
}
