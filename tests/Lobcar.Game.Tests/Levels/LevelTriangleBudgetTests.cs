using Lobcar.Engine.Rendering;
using Lobcar.Game.Levels;

namespace Lobcar.Game.Tests.Levels;

/// <summary>
/// Every shipped level keeps what its camera draws within the triangle budget: on the software
/// renderer of a machine without a graphics card, a level over it cannot keep its frames inside
/// 16.7 ms. Counted as the window's renderer selects (the view volume, coarser meshes for small
/// round pieces), at the waiting view and through a whole throw, the car in flight and landing.
/// </summary>
public sealed class LevelTriangleBudgetTests
{
    /// <summary>Triangles in view, at most.</summary>
    public const int TRIANGLE_BUDGET = 30_000;

    [Theory]
    [MemberData(nameof(LevelCheckTests.AllLevels), MemberType = typeof(LevelCheckTests))]
    public void Level_ThroughAThrow_StaysWithinTheTriangleBudget(int zone, int location)
    {
        using var game = new GameSession(new LevelProgress(zone, location, 0, 0));
        var scene = RenderScene.Of(game.World);
        long most = 0;
        int frame = 0;
        void Count()
        {
            var camera = Camera.MainOf(game.World);
            if (camera != null && frame++ % 5 == 0)
                most = Math.Max(most, ViewSelection.TrianglesInView(scene, camera));
        }

        Count();
        var report = Assert.Single(game.Autoplay(1, everyFrame: Count));

        Assert.True(report.Won, report.ToJson());
        Assert.True(most <= TRIANGLE_BUDGET, $"Level_{zone}_{location} draws {most} triangles in view, over the budget of {TRIANGLE_BUDGET}.");
        Assert.True(most > 1_000, $"Level_{zone}_{location}: only {most} triangles in view; the count sees nothing of the level.");
    }
}
