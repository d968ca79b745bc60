/*
 * Plays three levels twice in a headless host, with an autoplay bot as the input, and compares the
 * JSON reports of the two runs line by line. Play seeds the generator before it builds the scene,
 * so random draws made during the build repeat as well.
 */
using Lobcar.Autoplay;
using Lobcar.Engine.Maths;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.View;
using Lobcar.Testing;

namespace Lobcar.Desktop.Tests;

/// <summary>The same seed and the same touches play the same game: crews, grips and key places included.</summary>
public sealed class RepeatableRunTests
{
    [Fact]
    public void TwoRuns_WithTheSameSeed_ReportTheSameLevels()
    {
        var first = Play(seed: 7);
        var second = Play(seed: 7);
        Assert.Equal(first, second);
        // Two empty lists would be equal too; reading the first report rules that out.
        Assert.Contains("\"passengers\":", first[0]);
    }

    private static List<string> Play(int seed)
    {
        using var host = new HeadlessHost();
        GameRandom.Seed(seed);
        Storage.Saves.StoryShown = true;
        Storage.Saves.Save();
        using (host.World.BeginBuild())
            Assert.NotNull(MainScene.Build(host.World));
        var lines = new List<string>();
        using var view = new GameView(host.World);
        var bot = new AutoplayBot(view, 3, r => lines.Add(r.ToJson()), BotStyle.Careful);
        host.World.InputSource = bot;
        host.RunUntil(() => bot.Finished, 120f, "the bot plays three levels");
        return lines;
    }
}
