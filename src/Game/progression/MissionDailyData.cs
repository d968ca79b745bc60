namespace Lobcar.Game.Progression;

/// <summary>One day of the mission cycle: its missions and the bonus paid once all of them are claimed.</summary>
public sealed class MissionDailyData
{
    /// <summary>A label for the content's readers.</summary>
    public string Name = "";

    /// <summary>The day bonus, in coins.</summary>
    public int Reward;

    public List<MissionData> Missions = [];

    /// <summary>Every mission of the day is claimed (true for a day without missions).</summary>
    public bool IsCompleted => Missions.TrueForAll(static m => m.IsTaked);
}
