/*
 * Turns clips into raylib voices and keeps the native objects behind them until they end. Play
 * hands out an integer id and files the voice under it, in one table for loops and another for
 * one-shots; SetVoice and Stop look the id up there and ignore one they don't find. Update has to
 * run regularly, as DesktopHost does after each frame, because it feeds the streams and releases
 * the one-shots that have ended. A shared paused flag covers both voices already playing and
 * voices started later. Dispose releases voices before the sounds they borrow from, and closes the
 * device last.
 */
using System.Runtime.InteropServices;
using Lobcar.Engine.Audio;
using Lobcar.Desktop.Platform;
using Lobcar.Engine.Diagnostics;
using Raylib_cs;

namespace Lobcar.Desktop.Audio;

/// <summary>
/// Plays the game's clips through raylib's mixer: a one-shot voice is an alias of the clip's sound
/// (many can play at once), a looping voice is a music stream over the clip's WAV bytes, which loops
/// without a gap. Without an audio device every call does nothing and the game runs silent.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Ties a stream to the bytes it reads, so that both are released together by Unload.
    /// </summary>
    private sealed class LoopVoice
    {
        public Music Music;
        /// <summary>
        /// Native memory owned by this voice: raylib keeps reading it while streaming, so it must
        /// outlive Music.
        /// </summary>
        public byte* Wav;
    }

    /// <summary>
    /// Keyed by clip instance, not by content. These sounds are never played themselves: they own
    /// the samples that the aliases share, and stay loaded until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Sound> _shots = new();
    private readonly Dictionary<int, LoopVoice> _loops = new();
    /// <summary>
    /// Scratch list for Update, kept between frames so that its storage is reused.
    /// </summary>
    private readonly List<int> _finished = new();
    private int _next;
    private bool _paused;

    public RaylibAudioBackend()
    {
        NativeLogs.SilenceAlsa();
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
            Log.Once(LogLevel.Warning, "audio-device", "No audio device could be opened: the game runs silent.");
    }

    public bool IsReady { get; }

    /// <summary>Looping voices (music, engine) that raylib is streaming now.</summary>
    internal int StreamsPlaying => _loops.Values.Count(l => Raylib.IsMusicStreamPlaying(l.Music));

    /// <summary>
    /// The id is valid for SetVoice and Stop even when nothing was started (no device, an empty
    /// clip, a failed stream): it is then simply in neither table.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = _next++;
        if (!IsReady || clip.FrameCount == 0)
            return id;
        if (loop)
        {
            var bytes = Wav.Encode(clip);
            // The stream reads these bytes long after this call, so they are copied out of the
            // managed array, which the garbage collector may move or reclaim.
            var mem = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(mem, bytes.Length));
            Music music;
            fixed (byte* type = ".wav\0"u8)
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, mem, bytes.Length);
            if (!Raylib.IsMusicValid(music))
            {
                // No voice will own the copy, so it is freed here.
                NativeMemory.Free(mem);
                Log.Once(LogLevel.Error, "music:" + clip.Name, $"Sound '{clip.Name}' could not be streamed.");
                return id;
            }
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
            // Started first and then paused, so that the resume in SetPaused can pick it up.
            if (_paused)
                Raylib.PauseMusicStream(music);
            _loops[id] = new LoopVoice { Music = music, Wav = mem };
        }
        else
        {
            // An alias shares the clip's samples but has its own volume, pitch and position.
            var alias = Raylib.LoadSoundAlias(SoundOf(clip));
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPitch(alias, pitch);
            Raylib.PlaySound(alias);
            if (_paused)
                Raylib.PauseSound(alias);
            _shots[id] = alias;
        }
        return id;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (_loops.TryGetValue(voice, out var loop))
        {
            Raylib.SetMusicVolume(loop.Music, volume);
            Raylib.SetMusicPitch(loop.Music, pitch);
        }
        else if (_shots.TryGetValue(voice, out var shot))
        {
            Raylib.SetSoundVolume(shot, volume);
            Raylib.SetSoundPitch(shot, pitch);
        }
    }

    public void Stop(int voice)
    {
        if (_loops.Remove(voice, out var loop))
            Unload(loop);
        else if (_shots.Remove(voice, out var shot))
        {
            Raylib.StopSound(shot);
            Raylib.UnloadSoundAlias(shot);
        }
    }

    public void SetPaused(bool paused)
    {
        // Only a real change reaches the voices.
        if (_paused == paused)
            return;
        _paused = paused;
        foreach (var l in _loops.Values)
        {
            if (paused)
                Raylib.PauseMusicStream(l.Music);
            else
                Raylib.ResumeMusicStream(l.Music);
        }
        foreach (var s in _shots.Values)
        {
            if (paused)
                Raylib.PauseSound(s);
            else
                Raylib.ResumeSound(s);
        }
    }

    public void Update()
    {
        if (!IsReady)
            return;
        foreach (var l in _loops.Values)
            Raylib.UpdateMusicStream(l.Music);
        // raylib reports a paused sound as not playing, so going on would unload every paused
        // one-shot as if it had finished.
        if (_paused)
            return;
        _finished.Clear();
        foreach (var (id, s) in _shots)
        {
            if (!Raylib.IsSoundPlaying(s))
                _finished.Add(id);
        }
        foreach (int id in _finished)
        {
            Raylib.UnloadSoundAlias(_shots[id]);
            _shots.Remove(id);
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
            return sound;
        // Pinned only for the load. The wave's data still belongs to the clip, so the wave is not
        // unloaded.
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, // raylib's name for the frame count
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        _sounds[clip] = sound;
        return sound;
    }

    /// <summary>
    /// The bytes are freed last, since the stream reads from them until it is unloaded.
    /// </summary>
    private static void Unload(LoopVoice loop)
    {
        Raylib.StopMusicStream(loop.Music);
        Raylib.UnloadMusicStream(loop.Music);
        NativeMemory.Free(loop.Wav);
    }

    public void Dispose()
    {
        foreach (var l in _loops.Values)
            Unload(l);
        _loops.Clear();
        // Aliases go before the sounds in _sounds, whose samples they use.
        foreach (var s in _shots.Values)
            Raylib.UnloadSoundAlias(s);
        _shots.Clear();
        foreach (var s in _sounds.Values)
            Raylib.UnloadSound(s);
        _sounds.Clear();
        if (IsReady)
            Raylib.CloseAudioDevice();
    }
}
