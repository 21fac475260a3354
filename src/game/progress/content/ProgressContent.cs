using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Missions and achievements content: the run's tracker (the two screens are built with the main menu).</summary>
public static class ProgressContent
{
    public const string TrackerName = "MissionTracker";

    /// <summary>Called once while building scene "m1": the tracker that moves missions on by play.</summary>
    public static void BuildRunScene(World w) => w.CreateObject(TrackerName).Add(new MissionTracker());
}
