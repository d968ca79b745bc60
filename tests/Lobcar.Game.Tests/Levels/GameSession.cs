using Lobcar.Autoplay;
using Lobcar.Engine.Scene;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.View;
using Lobcar.Testing;

namespace Lobcar.Game.Tests.Levels;

/// <summary>The real game on the headless host: the main scene with its map controller, camera and launcher, loading the saved level.</summary>
internal sealed class GameSession : IDisposable
{
    private GameView? _view;

    /// <param name="progress">Saved progress to start from (written to the store before the scene starts), or a fresh install.</param>
    /// <param name="dataFolder">The data folder of an earlier game to go on from, or a fresh one.</param>
    public GameSession(LevelProgress? progress = null, Action? beforeScene = null, string? dataFolder = null)
    {
        Host = new HeadlessHost(dataFolder);
        if (progress is { } p)
        {
            MapController.Progress = p;
            Storage.Saves.Save();
        }
        beforeScene?.Invoke();
        using (World.BeginBuild())
            Scene = MainScene.Build(World) ?? throw new InvalidOperationException("The main scene did not load: " + string.Join("; ", Host.Errors));
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SceneObject Scene { get; }

    /// <summary>What the autoplay bot sees of this game; made on first use, for every bot of the session.</summary>
    public GameView View => _view ??= new GameView(World);

    public MapController Map => MapController.Instance ?? throw new InvalidOperationException("No map controller.");

    public CarController Car => CarController.Instance ?? throw new InvalidOperationException("No car.");

    public Parking Parking => Parking.Instance ?? throw new InvalidOperationException("No parking.");

    /// <summary>
    /// Lets the bot play <paramref name="levels"/> levels from here (as <paramref name="style"/> says) and returns its
    /// reports; <paramref name="everyFrame"/> looks at the game after each frame. Won levels go on through the
    /// level-completed window, except the last one with <paramref name="keepLastLevel"/>: it stays on screen.
    /// </summary>
    public List<LevelReport> Autoplay(int levels, BotStyle? style = null, Action? everyFrame = null, float timeoutSeconds = 60f, bool keepLastLevel = true)
    {
        var bot = new AutoplayBot(View, levels, _ => { }, (style ?? BotStyle.Careful) with { KeepLastLevel = keepLastLevel });
        World.InputSource = bot;
        try
        {
            Host.RunUntil(() =>
            {
                everyFrame?.Invoke();
                return bot.Finished;
            }, timeoutSeconds * levels, "the bot finishes its levels");
        }
        finally
        {
            World.InputSource = Host.Input;
        }
        return bot.Reports;
    }

    public void Dispose()
    {
        _view?.Dispose();
        Host.Dispose();
    }
}
