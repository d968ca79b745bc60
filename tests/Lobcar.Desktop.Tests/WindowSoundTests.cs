/*
 * Opens the real game and checks that music and engine loop play in the game's audio sources and
 * reach the window's audio output.
 */
using Lobcar.Desktop.CommandLine;
using Lobcar.Engine.Audio;
using Lobcar.Engine.Diagnostics;
using Lobcar.Game.Presentation;

namespace Lobcar.Desktop.Tests;

public sealed class WindowSoundTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lobcar-window-sound-").FullName;

    public WindowSoundTests() => EngineStatics.ResetAll();

    public void Dispose()
    {
        EngineStatics.ResetAll();
        Directory.Delete(_dir, true);
    }

    [SkippableFact]
    public void Game_StreamsItsMusicAndEngineLoopThroughTheWindowsSpeakers()
    {
        Display.Require();
        using var host = DesktopHost.Open(new DesktopOptions { DataDir = _dir }, GameEntry.Build);
        host.Run(30);

        // The host must have installed its own audio as the backend.
        Assert.Same(host.Audio, AudioOutput.Backend);
        var sounds = Sounds.Instance ?? throw new InvalidOperationException("The main scene has no sound player.");
        var music = sounds.Transform.Find("Music")?.SceneObject.GetComponent<AudioSource>();
        Assert.True(music is { IsPlaying: true, Loop: true }, "the music is not playing");
        Assert.True(sounds.CarSource is { IsPlaying: true, Loop: true }, "the engine loop is not playing");

        // Comes after the checks on the sources, so those still count on a machine without an
        // audio device.
        Skip.IfNot(host.Audio.IsReady, "No audio device: raylib's streams could not be looked at.");
        // One stream for the music and one for the engine loop.
        Assert.Equal(2, host.Audio.StreamsPlaying);
    }
}
