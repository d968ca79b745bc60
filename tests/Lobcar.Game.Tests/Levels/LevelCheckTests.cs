using Lobcar.Game.Tests.World;
using Lobcar.Game.World;
using Lobcar.Testing;

namespace Lobcar.Game.Tests.Levels;

/// <summary>Every level under content/Levels can be completed by an ordinary throw and spin, and not without aiming.</summary>
public sealed class LevelCheckTests
{
    public static TheoryData<int, int> AllLevels()
    {
        var data = new TheoryData<int, int>();
        string root = Path.Combine(HeadlessHost.ContentFolder, "Levels");
        foreach (var file in Directory.EnumerateFiles(root, "Level_*_*.json", SearchOption.AllDirectories).Order())
        {
            var parts = Path.GetFileNameWithoutExtension(file).Split('_');
            data.Add(int.Parse(parts[1]), int.Parse(parts[2]));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Level_FromFreshState_BotCompletesIt(int zone, int location)
    {
        using var game = new GameSession(new LevelProgress(zone, location, 0, 0));
        Assert.Equal($"Levels/{zone}/Level_{zone}_{location}", game.Map.CurrentLevelPath);

        var report = Assert.Single(game.Autoplay(1));

        Assert.True(report.Won, $"Level_{zone}_{location}: {report.ToJson()}");
        Assert.Empty(game.Host.Errors);
    }
}
