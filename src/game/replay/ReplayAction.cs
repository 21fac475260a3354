namespace Tarnwick.Game;

/// <summary>
/// What a replay records besides the tilt and the clicks: the runner's entry points as they are called, and the two
/// inputs the pause reads (its key, a lost window focus). The codes are the file's: append, never renumber.
/// </summary>
public enum ReplayAction : byte { Jump = 0, Slide = 1, TurnLeft = 2, TurnRight = 3, Fire = 4, PauseKey = 5, FocusLost = 6 }

/// <summary>The runner's entry points by recorded action, for playback (one line each).</summary>
public static class ReplayEntryPoints
{
    public static readonly Action<PlayerMover2>?[] ByAction =
    [
        r => r.CowboyJumpByTouch(),
        r => r.CowboySlideByTouch(),
        r => r.CowboySwipeLeftByTouch(),
        r => r.CowboySwipeRightByTouch(),
        r => r.CowboyDoubleTapByTouch(),
        null, // the pause key: read at the pause's own place (Replay.Gate)
        null, // a lost focus: likewise
    ];

    /// <summary>Actions a runner's entry point takes (the rest are read where they are gated).</summary>
    public static bool IsRunnerAction(ReplayAction a) => (int)a < ByAction.Length && ByAction[(int)a] != null;
}
