using System.Numerics;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>
/// The fairness soak: the autopilot plays scene "m1" for a stretch of game time; every death is recorded with its
/// cause and the run starts again. Deaths are told apart as the run tells them: a fall (gap), the terrain (no dying
/// phase), and for the dying phase the tag of the contact that began it (obstacle, bullet, sword).
/// </summary>
sealed class HazardSoak
{
    public static readonly string[] Causes = ["obstacle", "bullet", "sword", "gap", "terrain"];

    /// <summary>A death; <paramref name="Late"/>: what killed came into being too shortly before to react to.</summary>
    public sealed record Death(string Cause, string Killer, float At, string Road, bool Passable, bool Late, string Scene);

    /// <summary>
    /// Seconds a player needs between something appearing and reaching him: less, and no action could have been
    /// chosen in time (the soak counts those deaths apart, as the road's fault).
    /// </summary>
    public const float ReactionSeconds = 0.5f;

    public sealed class Result
    {
        public int Seed;
        public float GameSeconds;
        public int Pieces;
        public int Runs;
        public int Kills;
        /// <summary>Obstacles and bandits laid on the road, and how many of them appeared less than a reaction
        /// time's running ahead of the cowboy (or already behind him).</summary>
        public int Laid, LaidLate;
        public int[] LateBy = [], LaidBy = [];
        /// <summary>Placements the generator made, and left out as appearing too close ahead.</summary>
        public int Placed, DroppedLate, DroppedClosed;
        public int Late { get { int n = 0; foreach (var d in Deaths) if (d.Late) n++; return n; } }
        public readonly List<Death> Deaths = new();
        public int Count(string cause) { int n = 0; foreach (var d in Deaths) if (d.Cause == cause) n++; return n; }
    }

    public static Result Run(int seed, float gameSeconds, Action<World>? eachFrame = null)
    {
        var host = new HeadlessHost(seed, GameSetup.Scenes());
        var w = host.World;
        GameSetup.Prepare(w, new GameOptions { Bot = true, KeepTrackHistory = true });
        // A seasoned player: no tutorial (its tap fires a shot of its own).
        w.Prefs.SetInt("HighScore", 6000);
        host.Load("m1");
        var result = new Result { Seed = seed, Runs = 1 };
        var probe = Attach(w);
        int killsBefore = 0;

        while (w.Time.Now < gameSeconds)
        {
            host.RunFrame();
            eachFrame?.Invoke(w);
            if (probe.Object.IsRemoved || probe.Object.World.Find("Cowboy") == null) probe = Attach(w);
            if (!GameControllerCowBoy.CowBoyDeathFlag) continue;

            result.Deaths.Add(probe.Describe());
            result.Kills += GameControllerCowBoy.DuringGameNumberOfKills - killsBefore;
            killsBefore = 0;
            // Run again from the start, as the death menu's button does.
            w.LoadScene("m1");
            host.RunFrame();
            probe = Attach(w);
            result.Runs++;
        }
        result.Kills += GameControllerCowBoy.DuringGameNumberOfKills;
        var log = TrackLog.Of(w);
        foreach (var e in log.Pieces) if (e.Exit != null) result.Pieces++;
        result.GameSeconds = w.Time.Now;
        var laid = w.Statics<Laying>();
        result.Laid = laid.Laid; result.LaidLate = laid.Late;
        result.LateBy = laid.LateBy; result.LaidBy = laid.LaidBy;
        var counts = ObstaclesGeneratorScript.Counts(w);
        result.Placed = counts.Placed; result.DroppedLate = counts.DroppedLate; result.DroppedClosed = counts.DroppedClosed;
        return result;
    }

    static Probe Attach(World w)
    {
        w.MakeCurrent();
        var cowboy = w.Find("Cowboy")!;
        return cowboy.GetComponent<Probe>() ?? cowboy.AddComponent<Probe>();
    }

    sealed class Laying
    {
        public readonly Dictionary<SceneObject, float> FirstSeen = new();
        public int Laid, Late;
        /// <summary>Late ones by the piece they lie on: index 0 after an ordinary piece, 1 after a dual one, 2 on a dual piece.</summary>
        public readonly int[] LateBy = new int[3], LaidBy = new int[3];
    }

    /// <summary>Watches the cowboy's contacts and the start of his dying phase.</summary>
    sealed class Probe : Behaviour
    {
        readonly List<SceneObject> scan = new();
        static readonly string[] Watched = ["obstacle", "CowBoy_Bandit_Body", "Bandit_Bullet"];

        /// <summary>When each hazard was first seen (it was made that frame), and whether it came too late to react to.</summary>
        void Watch(PlayerMover2 runner)
        {
            var laying = World.Statics<Laying>();
            var p = Placement;
            for (int k = 0; k < Watched.Length; k++)
            {
                scan.Clear();
                World.FindAllWithTag(Watched[k], scan);
                foreach (var o in scan)
                {
                    var root = Watched[k] == "Bandit_Bullet" ? o : o.Parent ?? o;
                    if (laying.FirstSeen.ContainsKey(root)) continue;
                    laying.FirstSeen[root] = Time.Now;
                    if (Watched[k] == "Bandit_Bullet") continue;
                    laying.Laid++;
                    float ahead = Vector3.Dot(root.Placement.Position - p.Position, p.Forward);
                    var log = TrackLog.Of(World);
                    var on = log.PieceAt(root.Placement.Position);
                    int kind = on == null ? 0 : on.Dual ? 2 : on.Index > 0 && log.Pieces[on.Index - 1].Dual ? 1 : 0;
                    laying.LaidBy[kind]++;
                    if (ahead < runner.ChracterSpeed * ReactionSeconds) { laying.Late++; laying.LateBy[kind]++; }
                }
            }
        }

        float Age(SceneObject o)
        {
            var laying = World.Statics<Laying>();
            var root = o.Tag == "Bandit_Bullet" ? o : o.Parent ?? o;
            if (o.Tag == "Bandit_Sword") root = o.Parent?.Parent ?? root;
            return laying.FirstSeen.TryGetValue(root, out var t) ? Time.Now - t : float.PositiveInfinity;
        }

        /// <summary>The age of the youngest bandit near a bullet's or blade's contact: a bandit laid next to the cowboy shoots at once.</summary>
        float ShooterAge(Vector3 at)
        {
            float best = float.PositiveInfinity, bestD = 12f;
            scan.Clear();
            World.FindAllWithTag("CowBoy_Bandit_Body", scan);
            foreach (var o in scan)
            {
                float d = Vector3.Distance(o.Placement.Position, at);
                if (d < bestD) { bestD = d; best = Age(o); }
            }
            return best;
        }

        string? lastTag, lastName;
        float lastAge = -1, lastSeenAge = float.PositiveInfinity;
        bool late;
        Vector3 lastAt;
        string? cause, killer, scene;
        bool passable = true;
        bool wasDying;

        protected override void VolumeEntered(Volume other)
        {
            var tag = other.Object.Tag;
            if (tag is "obstacle" or "Bandit_Bullet" or "Bandit_Sword")
            {
                lastTag = tag;
                lastName = (other.Object.Parent?.Name ?? other.Object.Name) + "/" + other.Object.Name;
                lastAt = other.Object.Placement.Position;
                var made = other.Object.Parent?.GetComponent<ObstaclePlayerDetectionScript>();
                lastAge = made != null ? Time.Now - made.MadeAt : -1;
                lastSeenAge = tag == "obstacle" ? Age(other.Object) : ShooterAge(other.Object.Placement.Position);
            }
        }

        protected override void EveryFrame()
        {
            var runner = Object.GetComponent<PlayerMover2>()!;
            Watch(runner);
            if (runner.playerDieFlag && !wasDying && !runner.dieByFallFlag)
            {
                cause = lastTag switch { "obstacle" => "obstacle", "Bandit_Bullet" => "bullet", "Bandit_Sword" => "sword", _ => "unknown" };
                killer = lastAge >= 0 ? $"{lastName} (made {lastAge:0.00} s before)" : lastName;
                // Seen at the contact, before the dying drift moves him.
                scene = Scene(World, Placement) + State(runner);
                passable = cause != "obstacle" || Passable(World, Placement, lastAt);
                // An obstacle, or the bandit behind a bullet or blade, laid too shortly before the contact to react.
                late = lastSeenAge < (cause == "obstacle" ? ReactionSeconds : ReactionSeconds + 0.5f);
            }
            wasDying = runner.playerDieFlag;
        }

        public Death Describe()
        {
            var runner = Object.GetComponent<PlayerMover2>()!;
            string c = runner.dieByFallFlag ? "gap" : cause ?? (runner.playerDieFlag ? "unknown" : "terrain");
            var road = World.Find("GameController")?.GetComponent<GameControllerCowBoy>()?.updatedRoadPath ?? "?";
            return new Death(c, killer ?? "", World.Time.Now, road, passable, late && c is "obstacle" or "bullet" or "sword",
                scene ?? Scene(World, Object.Placement));
        }
    }

    /// <summary>
    /// Whether the cross-section of road where an obstacle killed could be passed by some action: a sideways line free
    /// of everything tall within 3 m either side of it, or a line where what stands is all low (jump) or all gate
    /// (slide).
    /// </summary>
    public static bool Passable(World w, Placement cowboy, Vector3 at)
    {
        // Across the road the autopilot was on (its centre line), not across wherever the cowboy happened to be.
        var pilot = w.Find("Autopilot")?.GetComponent<CowboyAutopilot>();
        var f = pilot?.LineDirection ?? cowboy.Forward; f.Y = 0; f = Vector3.Normalize(f);
        var origin = pilot?.LinePoint ?? cowboy.Position;
        var r = new Vector3(f.Z, 0, -f.X);
        var hits = new List<SceneObject>();
        w.FindAllWithTag("obstacle", hits);
        float zc = Vector3.Dot(at - origin, f);
        // Lines along the road, 0.1 apart, each needing one action: 0 none, 1 jump, 2 slide, 3 none will do.
        for (float x = -RoadGeometry.HalfWidth + 0.8f; x <= RoadGeometry.HalfWidth - 0.8f; x += 0.1f)
        {
            int need = 0;
            foreach (var o in hits)
            {
                if (o.IsRemoved) continue;
                var box = o.GetComponent<BoxVolume>();
                if (box == null) continue;
                var c = o.Placement.TransformPoint(box.Center) - origin;
                float oz = Vector3.Dot(c, f), ox = Vector3.Dot(c, r);
                var half = box.Size / 2;
                // Boxes stand square to the road: its width is its x or z size, whichever lies across.
                bool square = MathF.Abs(Vector3.Dot(o.Placement.Right, r)) > 0.7f;
                float across = square ? half.X : half.Z, along = square ? half.Z : half.X;
                if (MathF.Abs(oz - zc) > 3f + along) continue;
                if (MathF.Abs(ox - x) > across + 0.4f) continue;
                float top = o.Placement.TransformPoint(box.Center).Y + half.Y, bottom = top - 2 * half.Y;
                int kind = top <= 1.2f ? 1 : bottom >= 1.05f ? 2 : 3;
                need = need == 0 ? kind : need == kind ? kind : 3;
            }
            if (need != 3) return true;
        }
        return false;
    }

    static string State(PlayerMover2 r) =>
        $"| v={r.ChracterSpeed:0.0} y={r.Placement.Position.Y:0.00} jump={(r.jumpStartFlag ? "up" : r.jumpEndFlag ? "down" : "-")} slide={r.slideFlag} turned={r.Time.Now - (r.FireRate - r.TurnTime):0.0}s ago";

    /// <summary>What stood near the cowboy when he died, for the report.</summary>
    static string Scene(World w, Placement cowboy)
    {
        var f = cowboy.Forward; f.Y = 0; f = Vector3.Normalize(f);
        var r = new Vector3(f.Z, 0, -f.X);
        var sb = new StringBuilder();
        var list = new List<SceneObject>();
        foreach (var tag in new[] { "obstacle", "Bandit_Sword", "Bandit_Bullet", "CowBoy_Bandit_Body" })
        {
            list.Clear();
            w.FindAllWithTag(tag, list);
            foreach (var o in list)
            {
                var d = o.Placement.Position - cowboy.Position;
                float z = Vector3.Dot(d, f), x = Vector3.Dot(d, r);
                if (z < -6 || z > 12 || MathF.Abs(x) > 8) continue;
                sb.Append($"{(o.Parent?.Name ?? o.Name).Replace("(Clone)", "")}@({x:0.0},{z:0.0}) ");
            }
        }
        return sb.ToString();
    }

    public static string Table(IReadOnlyList<Result> results)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| seed | minutes | pieces | runs | kills | " + string.Join(" | ", Causes) + " | deaths/100 pieces | of them laid too late | hazards laid late |");
        sb.AppendLine("|---|---|---|---|---|" + string.Concat(Enumerable.Repeat("---|", Causes.Length)) + "---|---|---|");
        int pieces = 0, deaths = 0, runs = 0, kills = 0, late = 0, laid = 0, laidLate = 0;
        var totals = new int[Causes.Length];
        foreach (var r in results)
        {
            pieces += r.Pieces; deaths += r.Deaths.Count; runs += r.Runs; kills += r.Kills;
            late += r.Late; laid += r.Laid; laidLate += r.LaidLate;
            var row = new StringBuilder($"| {r.Seed} | {r.GameSeconds / 60:0.0} | {r.Pieces} | {r.Runs} | {r.Kills} |");
            for (int i = 0; i < Causes.Length; i++) { int n = r.Count(Causes[i]); totals[i] += n; row.Append($" {n} |"); }
            row.Append($" {100f * r.Deaths.Count / Math.Max(1, r.Pieces):0.0} | {r.Late} | {r.LaidLate} of {r.Laid} |");
            sb.AppendLine(row.ToString());
        }
        var all = new StringBuilder($"| all | {results.Sum(r => r.GameSeconds) / 60:0} | {pieces} | {runs} | {kills} |");
        for (int i = 0; i < Causes.Length; i++) all.Append($" {totals[i]} ({100f * totals[i] / Math.Max(1, pieces):0.00}) |");
        all.Append($" {100f * deaths / Math.Max(1, pieces):0.00} | {late} ({100f * late / Math.Max(1, pieces):0.00}) | {laidLate} of {laid} ({100f * laidLate / Math.Max(1, laid):0.0} %) |");
        sb.AppendLine(all.ToString());
        int placed = results.Sum(r => r.Placed), dropped = results.Sum(r => r.DroppedLate), closed = results.Sum(r => r.DroppedClosed);
        int drawn = placed + dropped + closed;
        sb.AppendLine($"placements left out by the late check: {dropped} of {drawn} ({100f * dropped / Math.Max(1, drawn):0.0} %)");
        sb.AppendLine($"placements left out as closing the road: {closed} of {drawn} ({100f * closed / Math.Max(1, drawn):0.0} %)");
        string[] names = ["on ordinary pieces after an ordinary one", "on ordinary pieces after a dual one", "on dual pieces"];
        for (int k = 0; k < 3; k++)
        {
            int l = results.Sum(r => r.LateBy.Length > k ? r.LateBy[k] : 0), n = results.Sum(r => r.LaidBy.Length > k ? r.LaidBy[k] : 0);
            sb.AppendLine($"hazards laid late {names[k]}: {l} of {n} ({100f * l / Math.Max(1, n):0.0} %)");
        }
        return sb.ToString();
    }
}
