using System.Collections;
using Lobcar.Engine.Audio;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;
using Lobcar.Engine.Timing;
using Lobcar.Engine.Tweens;
using Lobcar.Game.Car;
using Lobcar.Game.Core;

namespace Lobcar.Game.Presentation;

/// <summary>
/// Plays every sound effect of the game on the source of its own object, runs the car's engine
/// loop on a second source and holds the music source. Some effects also move the engine's
/// volume: silent on the launch pad, quiet in the air, louder after the first impact and silent
/// again when the throw ends (later knocks leave it silent). Hit sounds pause for a moment after each one, so that a crash heard
/// over many contacts is one hit. The sound and music switches are read from the player's settings
/// when the game starts.
/// </summary>
public sealed class Sounds : Singleton<Sounds>
{
    /// <summary>The sound kinds callers name; the values are fixed.</summary>
    public enum SoundType
    {
        Click = 0,
        Win = 1,
        Cracker = 2,
        Fail = 3,
        PickUpCoin = 4,
        NewSkin = 5,
        ManFall = 6,
        WomanFall = 7,
        FlipPassed = 8,
        Flip = 9,
        Jump = 10,
        Trampoline = 11,
        BrokenGlass = 12,
        Hit = 13,
        Blow = 14,
        Key = 15,
        OpenChest = 16,
        ShowChest = 17,
    }

    /// <summary>Seconds every fade of the engine's volume takes.</summary>
    public const float ENGINE_FADE_SECONDS = 0.25f;

    /// <summary>Engine volume in the air, after a launch or a trampoline.</summary>
    public const float ENGINE_FLIGHT_VOLUME = 0.05f;

    /// <summary>Engine volume after the car hit something.</summary>
    public const float ENGINE_HIT_VOLUME = 0.2f;

    /// <summary>Engine pitch when it starts, and its top pitch while no wheel touches the ground.</summary>
    public const float ENGINE_AIR_PITCH = 0.9f;

    /// <summary>Top engine pitch while a wheel touches the ground.</summary>
    public const float ENGINE_GROUND_PITCH = 1.1f;

    /// <summary>Seconds between two looks at whether the car's wheels touch the ground.</summary>
    public const float GROUNDED_CHECK_SECONDS = 0.2f;

    /// <summary>After a hit sound no other plays for a random pause between these, in seconds of game time.</summary>
    public const float HIT_PAUSE_MIN = 0.05f;

    public const float HIT_PAUSE_MAX = 0.2f;

    [SerializeField] private AudioClip? _clickSound;
    [SerializeField] private AudioClip? _victorySound;
    [SerializeField] private AudioClip? _crackerSound;
    [SerializeField] private AudioClip? _failSound;
    [SerializeField] private AudioClip? _pickUpCoinSound;
    [SerializeField] private AudioClip? _newSkinSound;
    [SerializeField] private AudioClip[] _manFallSound = [];
    [SerializeField] private AudioClip[] _womanFallSound = [];
    [SerializeField] private AudioClip? _flipPassedSound;
    [SerializeField] private AudioClip? _flipSound;
    [SerializeField] private AudioClip? _jumpSound;
    [SerializeField] private AudioClip? _trampolineSound;
    [SerializeField] private AudioClip? _brokenGlassSound;
    [SerializeField] private AudioClip[] _hitSounds = [];
    [SerializeField] private AudioClip? _blowSound;
    [SerializeField] private AudioClip? _keySound;
    [SerializeField] private AudioClip? _openChestSound;
    [SerializeField] private AudioClip? _showChestSound;

    /// <summary>The music loop; its clip and playback are content.</summary>
    [SerializeField] private AudioSource? _musicSource;

    /// <summary>The car's engine loop.</summary>
    [SerializeField] private AudioSource? _carSource;

    private AudioSource? _mainSource;
    private bool _canPlayHitSound;
    private int _lastClickFrame = -1;
    private Tween? _engineFade;
    private readonly Random _random = new();
    private readonly HashSet<SoundType> _reportedMissing = new();

    /// <summary>The engine loop's source: the wheels set its pitch.</summary>
    public AudioSource? CarSource => _carSource;

    /// <summary>Sound effects and the engine are on: the player's "Sound" setting, set by the sound switch.</summary>
    public bool IsOn { get; set; } = true;

    /// <summary>The music is on: the player's "Music" setting, set by the music switch.</summary>
    public bool MusicOn { get; set; } = true;

    /// <summary>The highest pitch the wheels may give the engine now.</summary>
    public float MaxEnginePitch { get; private set; } = ENGINE_AIR_PITCH;

    protected override void Awake()
    {
        _mainSource = GetComponent<AudioSource>();
        if (_carSource == null)
            Log.Warning($"'{SceneObject.Path}': Sounds has no engine source; the car will be silent.");
        if (_musicSource == null)
            Log.Warning($"'{SceneObject.Path}': Sounds has no music source; the game will play no music.");
        var settings = Prefs.Current;
        IsOn = (settings?.GetInt("Sound", 1) ?? 1) == 1;
        MusicOn = (settings?.GetInt("Music", 1) ?? 1) == 1;
        CheckOnStatus();
        CheckMusicStatus();
    }

    protected override void Start()
    {
        _canPlayHitSound = true;
        StartCoroutine(CheckGrounded());
    }

    /// <summary>
    /// Plays a sound once at a volume (0–1) over whatever already plays. A hit sound during the
    /// pause after the last one is dropped; a click also gives a light haptic pulse, and a second
    /// click in the same frame is dropped.
    /// </summary>
    public void PlaySound(SoundType type, float volume)
    {
        if (type == SoundType.Hit)
        {
            if (!_canPlayHitSound)
                return;
            _canPlayHitSound = false;
            Invoke(SetCanPlayHit, HIT_PAUSE_MIN + (float)_random.NextDouble() * (HIT_PAUSE_MAX - HIT_PAUSE_MIN));
        }
        else if (type == SoundType.Click)
        {
            // One press is one click, however many parts of the game answer it in that frame.
            int frame = Time.FrameCount;
            if (frame == _lastClickFrame)
                return;
            _lastClickFrame = frame;
            Services.Haptics.Pulse(HapticPulse.Light);
        }
        if (!Alive(_mainSource))
            _mainSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        _mainSource!.PlayOneShot(GetSound(type), volume);
    }

    /// <summary>
    /// The clip of a sound kind (a random one of the kinds with several), or null for a value that
    /// names no kind. Moves the engine's volume as the kind asks.
    /// </summary>
    public AudioClip? GetSound(SoundType type)
    {
        switch (type)
        {
            case SoundType.Win:
            case SoundType.Fail:
                FadeEngine(0f);
                break;
            case SoundType.Jump:
            case SoundType.Trampoline:
                FadeEngine(ENGINE_FLIGHT_VOLUME);
                break;
            case SoundType.Hit:
                // Once the throw has ended the engine stays where the win or the fail put it: knocks
                // of a car rolling on after the parking, or tumbling after a failure, do not wake it.
                if (CarController.Instance is { MyStatus: CarController.Status.OnParking or CarController.Status.Destroyed })
                    break;
                // A knock before the launch must not wake the engine on the launch pad.
                FadeEngine(ENGINE_HIT_VOLUME, SilenceEngineOnLaunchPad);
                break;
        }
        var clip = type switch
        {
            SoundType.Click => _clickSound,
            SoundType.Win => _victorySound,
            SoundType.Cracker => _crackerSound,
            SoundType.Fail => _failSound,
            SoundType.PickUpCoin => _pickUpCoinSound,
            SoundType.NewSkin => _newSkinSound,
            SoundType.ManFall => Pick(_manFallSound),
            SoundType.WomanFall => Pick(_womanFallSound),
            SoundType.FlipPassed => _flipPassedSound,
            SoundType.Flip => _flipSound,
            SoundType.Jump => _jumpSound,
            SoundType.Trampoline => _trampolineSound,
            SoundType.BrokenGlass => _brokenGlassSound,
            SoundType.Hit => Pick(_hitSounds),
            SoundType.Blow => _blowSound,
            SoundType.Key => _keySound,
            SoundType.OpenChest => _openChestSound,
            SoundType.ShowChest => _showChestSound,
            _ => null,
        };
        if (clip == null && _reportedMissing.Add(type))
            Log.Warning($"'{SceneObject.Path}': Sounds has no clip for {type}; it plays nothing.");
        return clip;
    }

    /// <summary>
    /// Starts a car's engine loop: silent, at the low pitch, until the launch fades it in. A fade
    /// still running for the previous car stops.
    /// </summary>
    public void SetCarSound(AudioClip? clip)
    {
        if (!Alive(_carSource))
            return;
        _engineFade?.Kill();
        _carSource!.Clip = clip;
        _carSource.Volume = 0f;
        _carSource.Pitch = ENGINE_AIR_PITCH;
        _carSource.Play();
    }

    /// <summary>Mutes or unmutes the effects and the engine by <see cref="IsOn"/>.</summary>
    public void CheckOnStatus()
    {
        SetMute(_mainSource, !IsOn);
        SetMute(_carSource, !IsOn);
    }

    /// <summary>Mutes or unmutes the music by <see cref="MusicOn"/>.</summary>
    public void CheckMusicStatus() => SetMute(_musicSource, !MusicOn);

    /// <summary>Mutes everything, whatever the settings, until <see cref="TryUnmute"/>.</summary>
    public void ForceMute()
    {
        SetMute(_mainSource, true);
        SetMute(_carSource, true);
        SetMute(_musicSource, true);
    }

    /// <summary>Gives back what the settings allow after <see cref="ForceMute"/>.</summary>
    public void TryUnmute()
    {
        CheckOnStatus();
        CheckMusicStatus();
    }

    /// <summary>Ends the pause after a hit sound.</summary>
    public void SetCanPlayHit() => _canPlayHitSound = true;

    private AudioClip? Pick(AudioClip[] clips) => clips.Length == 0 ? null : clips[_random.Next(clips.Length)];

    private void FadeEngine(float volume, Action? completed = null)
    {
        if (!Alive(_carSource))
            return;
        // One fade at a time: a later one takes over from wherever the engine's volume is.
        _engineFade?.Kill();
        var fade = _carSource!.TweenVolume(volume, ENGINE_FADE_SECONDS);
        if (completed != null)
            fade.OnComplete(completed);
        _engineFade = fade;
    }

    private void SilenceEngineOnLaunchPad()
    {
        if (Alive(_carSource) && CarController.Instance is { MyStatus: CarController.Status.Preparing })
            _carSource!.Volume = 0f;
    }

    private IEnumerator CheckGrounded()
    {
        var wait = new WaitForSeconds(GROUNDED_CHECK_SECONDS);
        while (true)
        {
            MaxEnginePitch = AnyWheelGrounded() ? ENGINE_GROUND_PITCH : ENGINE_AIR_PITCH;
            yield return wait;
        }
    }

    private static bool AnyWheelGrounded()
    {
        var car = CarController.Instance;
        if (car == null)
            return false;
        foreach (var wheel in car.Wheels)
        {
            if (Alive(wheel) && wheel.Grounded)
                return true;
        }
        return false;
    }

    private static void SetMute(AudioSource? source, bool mute)
    {
        if (Alive(source))
            source!.Mute = mute;
    }
}
