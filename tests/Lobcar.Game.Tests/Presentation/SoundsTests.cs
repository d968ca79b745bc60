/*
 * Runs the game's sound player in a headless host and reads from a recording audio backend which
 * clips were started and at what volume, pitch and loop setting. Most tests call Start to bring in
 * the prefab, then PlaySound for effects or SetCarSound for the engine loop, and then run frames
 * or seconds so that fades and mutes reach the voices. The engine's volume also depends on the
 * status of the car in the scene, which AddCar supplies. Preferences have to be written before
 * Start.
 */
using Lobcar.Engine.Audio;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Templates;
using Lobcar.Game.Car;
using Lobcar.Game.Presentation;
using Lobcar.Testing;
using Lobcar.Testing.Audio;
using SoundType = Lobcar.Game.Presentation.Sounds.SoundType;

namespace Lobcar.Game.Tests.Presentation;

public sealed class SoundsTests : IDisposable
{
    private const string ENGINE = "Sounds/EngineLoop";
    private const string MUSIC = "Sounds/Music";

    /// <summary>
    /// The test framework makes a new instance of the class for each case, so no case sees the
    /// sounds, preferences or problems of another.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>The game's sound player from content, started.</summary>
    private Sounds Start()
    {
        // The frame lets the new object start before Instance is read. A prefab without a player
        // fails here with a clear message instead of as a null in the test.
        _host.World.Instantiate(Resources.LoadOrThrow<ObjectTemplate>("Prefabs/Sounds"));
        _host.RunFrames(1);
        return Sounds.Instance ?? throw new InvalidOperationException("No Sounds in the scene.");
    }

    private RecordingAudioBackend Audio => _host.Audio;

    private static AudioClip EngineClip => Resources.Load<AudioClip>(ENGINE)!;

    /// <summary>What the player hears of the engine now: the volume its voice last got.</summary>
    private float EngineVolume => Audio.LastOf(ENGINE)!.Volume;

    /// <summary>
    /// The texts are the beginnings of clip names, not always whole names: Hit, for example, plays
    /// one of Hit1 to Hit4. That is why the test compares with StartsWith.
    /// </summary>
    public static TheoryData<SoundType, string> Kinds => new()
    {
        { SoundType.Click, "Sounds/Click" },
        { SoundType.Win, "Sounds/Win" },
        { SoundType.Cracker, "Sounds/Cracker" },
        { SoundType.Fail, "Sounds/Fail" },
        { SoundType.PickUpCoin, "Sounds/PickUpCoin" },
        { SoundType.NewSkin, "Sounds/NewSkin" },
        { SoundType.ManFall, "Sounds/ManFall" },
        { SoundType.WomanFall, "Sounds/WomanFall" },
        { SoundType.FlipPassed, "Sounds/FlipPassed" },
        { SoundType.Flip, "Sounds/Flip" },
        { SoundType.Jump, "Sounds/Jump" },
        { SoundType.Trampoline, "Sounds/Trampoline" },
        { SoundType.BrokenGlass, "Sounds/BrokenGlass" },
        { SoundType.Hit, "Sounds/Hit" },
        { SoundType.Blow, "Sounds/Blow" },
        { SoundType.Key, "Sounds/Key" },
        { SoundType.OpenChest, "Sounds/OpenChest" },
        { SoundType.ShowChest, "Sounds/ShowChest" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void PlaySound_PlaysTheKindsClipOnceAtTheGivenVolume(SoundType type, string clip)
    {
        var sounds = Start();

        sounds.PlaySound(type, 0.35f);

        // Music begins by itself when the player starts, so it is left out of the count.
        var voice = Assert.Single(Audio.Played, v => v.Clip.Name != MUSIC);
        Assert.StartsWith(clip, voice.Clip.Name);
        Assert.Equal(0.35f, voice.Volume, 1e-5f);
        Assert.False(voice.Loop);
        Assert.Empty(_host.Problems);
    }

    [Fact]
    public void PlaySound_OverlapsWhatIsAlreadyPlaying()
    {
        var sounds = Start();

        sounds.PlaySound(SoundType.Win, 0.3f);
        sounds.PlaySound(SoundType.Cracker, 0.1f);
        _host.RunFrames(2);

        // Both voices must still be running: a second effect may not cut off the first.
        Assert.True(Audio.LastOf("Sounds/Win")!.IsPlaying);
        Assert.True(Audio.LastOf("Sounds/Cracker")!.IsPlaying);
    }

    [Theory]
    [InlineData(SoundType.Hit, new[] { "Sounds/Hit1", "Sounds/Hit2", "Sounds/Hit3", "Sounds/Hit4" })]
    [InlineData(SoundType.ManFall, new[] { "Sounds/ManFall1", "Sounds/ManFall2", "Sounds/ManFall3" })]
    [InlineData(SoundType.WomanFall, new[] { "Sounds/WomanFall1", "Sounds/WomanFall2", "Sounds/WomanFall3" })]
    public void KindsWithVariations_PickEachOfThemAtRandom(SoundType type, string[] variations)
    {
        var sounds = Start();

        // With four equally likely clips, the chance that 60 picks miss one of them is about one
        // in eight million, so the test needs no fixed seed.
        for (int i = 0; i < 60; i++)
        {
            sounds.PlaySound(type, 1f);
            _host.RunSeconds(0.25f); // past the pause after a hit
        }

        var played = Audio.Played.Where(v => v.Clip.Name != MUSIC).Select(v => v.Clip.Name).ToList();
        Assert.Equal(60, played.Count);
        // Sorting the distinct names catches a clip that never played as well as an unexpected
        // one. It also means that the rows above must list their clips in sorted order.
        Assert.Equal(variations, played.Distinct().Order());
    }

    [Fact]
    public void HitSounds_PauseBetweenFiftyAndTwoHundredMilliseconds()
    {
        var sounds = Start();

        sounds.PlaySound(SoundType.Hit, 0.2f);
        sounds.PlaySound(SoundType.Hit, 0.2f);
        // The second hit at the same moment is dropped.
        Assert.Single(Audio.Of("Sounds/Hit"));

        // 0.04 seconds is shorter than the shortest pause of 0.05, so the hit is refused whatever
        // pause was drawn.
        _host.RunFrames(1, 0.04f);
        sounds.PlaySound(SoundType.Hit, 0.2f);
        Assert.Single(Audio.Of("Sounds/Hit"));

        // 0.21 seconds is longer than the longest pause of 0.2, so the next hit must sound. It is
        // also not the delayed playing of a dropped one, since the count rises only to 2.
        _host.RunSeconds(0.21f);
        sounds.PlaySound(SoundType.Hit, 0.2f);
        Assert.Equal(2, Audio.Of("Sounds/Hit").Count);

        // Other kinds are never held back by a hit's pause.
        sounds.PlaySound(SoundType.Hit, 0.2f);
        sounds.PlaySound(SoundType.Key, 0.7f);
        sounds.PlaySound(SoundType.Key, 0.7f);
        // The third hit fell within the new pause and was dropped, while both keys played back to
        // back.
        Assert.Equal(2, Audio.Of("Sounds/Hit").Count);
        Assert.Equal(2, Audio.Of("Sounds/Key").Count);
    }

    [Fact]
    public void Click_GivesALightHapticPulse_OtherKindsNone()
    {
        var sounds = Start();

        sounds.PlaySound(SoundType.Win, 1f);
        sounds.PlaySound(SoundType.Click, 1f);
        sounds.PlaySound(SoundType.Key, 1f);

        Assert.Equal([HapticPulse.Light], _host.Haptics.Pulses);
    }

    [Fact]
    public void SetCarSound_StartsTheEngineLoopSilentAtLowPitch()
    {
        var sounds = Start();

        sounds.SetCarSound(EngineClip);
        _host.RunFrames(3);

        // The loop is already running, only at volume 0; the sounds played later change how loud
        // it is.
        var engine = Assert.Single(Audio.Of(ENGINE));
        Assert.True(engine.IsPlaying);
        Assert.True(engine.Loop);
        Assert.Equal((0f, 0.9f), (engine.Volume, engine.Pitch));
    }

    [Fact]
    public void EngineVolume_FollowsTheThrow_LaunchHitAndParking()
    {
        var sounds = Start();
        var car = AddCar();
        sounds.SetCarSound(EngineClip);

        sounds.PlaySound(SoundType.Jump, 1f);
        _host.RunSeconds(0.1f);
        // The fade is headed for 0.05, so a value strictly between the ends shows that it is still
        // under way after 0.1 seconds.
        Assert.InRange(EngineVolume, 0.005f, 0.045f); // fading in, not a jump
        _host.RunSeconds(0.2f);
        Assert.Equal(0.05f, EngineVolume, 1e-4f);

        // The status is set before the hit, because a hit raises the engine to 0.2 only for a
        // thrown car.
        car.MyStatus = CarController.Status.Thrown;
        sounds.PlaySound(SoundType.Hit, 0.2f);
        _host.RunSeconds(0.3f);
        Assert.Equal(0.2f, EngineVolume, 1e-4f);

        sounds.PlaySound(SoundType.Win, 0.3f);
        _host.RunSeconds(0.3f);
        Assert.Equal(0f, EngineVolume);
    }

    /// <summary>
    /// Win and Fail fade the engine out, while Jump, Trampoline and Hit bring it to a fixed level,
    /// even down from 0.5. The rows that expect 0.5 are kinds that leave the volume where it was.
    /// </summary>
    [Theory]
    [InlineData(SoundType.Win, 0f)]
    [InlineData(SoundType.Fail, 0f)]
    [InlineData(SoundType.Jump, 0.05f)]
    [InlineData(SoundType.Trampoline, 0.05f)]
    [InlineData(SoundType.Hit, 0.2f)]
    [InlineData(SoundType.Blow, 0.5f)]
    [InlineData(SoundType.Click, 0.5f)]
    [InlineData(SoundType.PickUpCoin, 0.5f)]
    public void EngineVolume_AfterEachKind(SoundType type, float expected)
    {
        var sounds = Start();
        AddCar().MyStatus = CarController.Status.Thrown;
        sounds.SetCarSound(EngineClip);
        // The starting volume differs from the levels 0, 0.05 and 0.2, so a fade that did not
        // happen cannot pass for one that did.
        sounds.CarSource!.Volume = 0.5f;

        sounds.PlaySound(type, 1f);
        _host.RunSeconds(0.3f);

        Assert.Equal(expected, EngineVolume, 1e-4f);
    }

    /// <summary>
    /// The same hit is ignored by the engine while the car is being prepared and lifts it to 0.2
    /// once the car is thrown.
    /// </summary>
    [Theory]
    [InlineData(CarController.Status.Preparing, 0f)]
    [InlineData(CarController.Status.Thrown, 0.2f)]
    public void Hit_OnTheLaunchPad_LeavesTheEngineSilent(CarController.Status status, float expected)
    {
        var sounds = Start();
        AddCar().MyStatus = status;
        sounds.SetCarSound(EngineClip);

        sounds.PlaySound(SoundType.Hit, 0.2f);
        _host.RunSeconds(0.5f);

        Assert.Equal(expected, EngineVolume, 1e-4f);
    }

    [Theory]
    [InlineData(SoundType.Win, CarController.Status.OnParking)]
    [InlineData(SoundType.Fail, CarController.Status.Destroyed)]
    public void Knocks_AfterTheThrowEnded_LeaveTheEngineSilent(SoundType end, CarController.Status status)
    {
        var sounds = Start();
        var car = AddCar();
        sounds.SetCarSound(EngineClip);
        // The jump makes the engine audible first, so the silence checked later has to come from
        // the end of the throw.
        sounds.PlaySound(SoundType.Jump, 1f);
        car.MyStatus = CarController.Status.Thrown;
        _host.RunSeconds(0.3f);
        car.MyStatus = status;
        sounds.PlaySound(end, 1f);
        _host.RunSeconds(0.3f);

        sounds.PlaySound(SoundType.Hit, 0.2f);
        // Checked early and again after 0.5 seconds in all, to catch both a rise that has only
        // begun and one that has finished.
        _host.RunSeconds(0.1f);
        Assert.Equal(0f, EngineVolume);
        _host.RunSeconds(0.4f);

        Assert.Single(Audio.Of("Sounds/Hit")); // the knock itself is heard
        Assert.Equal(0f, EngineVolume);
    }

    [Fact]
    public void NextCarsEngine_IsSilentEvenIfTheLastCarsFadeWasRunning()
    {
        var sounds = Start();
        sounds.SetCarSound(EngineClip);
        sounds.PlaySound(SoundType.Jump, 1f);
        // Stops partway through the fade towards 0.05.
        _host.RunSeconds(0.1f);

        sounds.SetCarSound(EngineClip); // the level was replaced mid-fade
        // Long enough for the old fade to have finished; had it carried over to the new voice, the
        // volume would now be 0.05 instead of 0.
        _host.RunSeconds(0.5f);

        Assert.Equal(2, Audio.Of(ENGINE).Count);
        // The backend keeps the voices in the order they were started, so index 0 is the first
        // car's engine, which must have been stopped.
        Assert.False(Audio.Of(ENGINE)[0].IsPlaying);
        Assert.Equal(0f, EngineVolume);
    }

    [Fact]
    public void Music_LoopsFromTheStart()
    {
        Start();
        _host.RunSeconds(1f);

        var music = Assert.Single(Audio.Of(MUSIC));
        Assert.True(music.Loop);
        Assert.True(music.IsPlaying);
        Assert.True(music.Volume > 0f);
    }

    /// <summary>
    /// Null means that the preference is not written at all, which counts as on; 0 is off and 1 is
    /// on.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)] // a fresh install: both on
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 0, false, false)]
    public void Settings_FromThePlayersPreferences(int? sound, int? music, bool effectsHeard, bool musicHeard)
    {
        if (sound is { } s)
            _host.Prefs.SetInt("Sound", s);
        if (music is { } m)
            _host.Prefs.SetInt("Music", m);

        var sounds = Start();
        sounds.SetCarSound(EngineClip);
        // The engine loop starts silent, so it is raised by hand; otherwise it would be at 0
        // whether the setting muted it or not.
        sounds.CarSource!.Volume = 0.5f;
        sounds.PlaySound(SoundType.Key, 0.7f);
        _host.RunFrames(2);

        Assert.Equal((effectsHeard, musicHeard), (sounds.IsOn, sounds.MusicOn));
        // With sound off the effect still gets a voice, only at volume 0, which is why the lookup
        // finds one in every row.
        Assert.Equal(effectsHeard, Audio.LastOf("Sounds/Key")!.Volume > 0f);
        Assert.Equal(effectsHeard, EngineVolume > 0f);
        Assert.Equal(musicHeard, Audio.LastOf(MUSIC)!.Volume > 0f);
    }

    [Fact]
    public void Advertisement_MutesEverything_AndGivesBackOnlyWhatTheSettingsAllow()
    {
        // Only the effects are switched off. The music preference is left unwritten and so stays
        // on, which gives TryUnmute one thing to restore and one to leave muted.
        _host.Prefs.SetInt("Sound", 0);
        var sounds = Start();
        sounds.SetCarSound(EngineClip);

        sounds.ForceMute();
        // The frames let the mute reach the voice that is already playing.
        _host.RunFrames(2);
        Assert.Equal(0f, Audio.LastOf(MUSIC)!.Volume);

        sounds.TryUnmute();
        _host.RunFrames(2);
        sounds.PlaySound(SoundType.Click, 1f);

        Assert.True(Audio.LastOf(MUSIC)!.Volume > 0f);
        Assert.Equal(0f, Audio.LastOf("Sounds/Click")!.Volume);
        Assert.True(sounds.CarSource!.Mute);
    }

    [Fact]
    public void SwitchingSoundOnAgain_UnmutesTheEffectsAndTheEngine()
    {
        // Starting with sound off leaves the engine's source muted, so the switch has to reach
        // that source as well as new effects.
        _host.Prefs.SetInt("Sound", 0);
        var sounds = Start();

        sounds.IsOn = true;
        sounds.CheckOnStatus();
        sounds.PlaySound(SoundType.Click, 1f);

        Assert.Equal(1f, Audio.LastOf("Sounds/Click")!.Volume, 1e-5f);
        Assert.False(sounds.CarSource!.Mute);
    }

    [Fact]
    public void MissingClip_IsReportedOnceAndPlaysNothing()
    {
        // Built by hand instead of from the prefab, so the player has no clips assigned.
        var obj = _host.World.CreateObject("BareSounds");
        obj.AddComponent<AudioSource>();
        var sounds = obj.AddComponent<Sounds>();
        _host.RunFrames(1);
        // Drops whatever starting the bare player reported, so that only the calls below are
        // counted.
        _host.Problems.Clear();

        sounds.PlaySound(SoundType.Win, 1f);
        sounds.PlaySound(SoundType.Win, 1f);
        sounds.PlaySound((SoundType)99, 1f);

        Assert.Empty(Audio.Played);
        // Three calls give two problems: one for Win, whose repeat stays quiet, and one for the
        // value 99, which has no clip either.
        Assert.Equal(2, _host.Problems.Count);
        Assert.Contains("Win", _host.Problems[0]);
    }

    /// <summary>A bare car on the launch pad: status only, as the throw sets it.</summary>
    private CarController AddCar()
    {
        // The body is added before the controller, and a frame runs before the car is handed over,
        // so a test sets MyStatus on a car that has started.
        var obj = _host.World.CreateObject("Car");
        obj.AddComponent<Rigidbody>();
        var car = obj.AddComponent<CarController>();
        _host.RunFrames(1);
        return car;
    }
}
