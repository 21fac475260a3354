using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The ghost's figure and when a run gets one: a daily run raced against the day's best, or a replay raced.</summary>
public static class GhostContent
{
    /// <summary>The ghost's see-through tint: the cowboy's colours washed pale blue.</summary>
    public static readonly Rgba Tint = Rgba.Hex(0xBFD8FF);
    public const float Opacity = 0.38f;

    /// <summary>Builds the ghost for the run being built, when it has a best to race and the setting is on.</summary>
    public static void Build(World w, RunSceneParts run)
    {
        if (Replay.Playing(w) || Ghost.TakeFor(w) is not { } best) return;
        var figure = w.CreateObject("Ghost");
        figure.Placement.LocalPosition = run.Cowboy.Placement.Position;
        var animator = figure.Add(CowboyModel.BuildAnimator());
        CowboyModel.BuildParts(figure);
        figure.Add(new Rig { Poser = CowboyPoser.Shared });
        animator.SetTrigger("Run");
        var shapes = new List<Shape>();
        Collect(figure.Placement, shapes);
        foreach (var s in shapes)
        {
            var c = s.Color;
            s.Color = new Rgba((c.R + Tint.R) / 2, (c.G + Tint.G) / 2, (c.B + Tint.B) / 2, Opacity);
        }
        figure.SetActive(false);
        var runner = w.CreateObject("GhostRunner").Add(new GhostRunner { Figure = figure, StartedAt = w.Time.SaveClocks().Now });
        runner.Path = Task.Run(() => GhostPath.From(best));
    }

    static void Collect(Placement p, List<Shape> into)
    {
        foreach (var c in p.Object.Components) if (c is Shape s) into.Add(s);
        foreach (var child in p.Children) Collect(child, into);
    }
}

/// <summary>Which replay the next run races: set by the daily run (the day's best) or a replay's "race it".</summary>
public static class Ghost
{
    sealed class State { public ReplayFile? Next; }

    /// <summary>A raced replay's run starts from the replay's road (called before anything draws).</summary>
    internal static void SeedRun(World w)
    {
        if (w.Statics<State>().Next is { } race) w.Random.State = race.Random;
    }

    /// <summary>The next run races this replay (and starts from its road).</summary>
    public static void RaceNext(World w, ReplayFile best) => w.Statics<State>().Next = best;

    internal static ReplayFile? TakeFor(World w)
    {
        var s = w.Statics<State>();
        var best = s.Next;
        if (best == null && DailyRun.Of(w).Active is { } day) best = DailyRun.BestReplay(w, day);
        s.Next = null;
        return GameSettings.Of(w).On(Setting.Ghost) ? best : null;
    }
}
