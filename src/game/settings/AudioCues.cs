using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Spoken-free sound cues for players who hear the road better than they see it (an accessibility setting, off by
/// default): a high double tick as a corner's turn-ahead marker is reached, a low tick when a gap lies on the way
/// ahead, and a low chime when a bandit takes aim. Each cue sounds once per thing it warns of.
/// </summary>
public sealed class AudioCues : Behaviour
{
    /// <summary>Metres ahead of the cowboy where a gap is listened for, and the radius listened in: about a second of running.</summary>
    public const float GapAheadMetres = 14f, GapListenRadius = 3f;
    /// <summary>Game seconds between two listens for a gap.</summary>
    public const float ListenSeconds = 0.1f;
    public const float CornerPitch = 1.7f, GapPitch = 0.55f, AimPitch = 0.6f;

    public SoundSource? Cue;

    sealed class Aims { public int Count; }

    /// <summary>Called by a bandit as it starts to fire at the cowboy.</summary>
    public static void BanditTakesAim(World w) => w.Statics<Aims>().Count++;

    readonly List<Volume> near = new();
    bool cornerWas;
    int aimsHeard;
    float nextListen;
    SceneObject? lastGap;

    protected override void Created() => aimsHeard = World.Statics<Aims>().Count;

    protected override void EveryFrame()
    {
        var aims = World.Statics<Aims>().Count;
        bool corner = PlayerMover2.TriggerAhead;
        if (!GameSettings.Of(World).On(Setting.AudioCues) || Time.TimeScale == 0)
        {
            aimsHeard = aims; cornerWas = corner;
            return;
        }
        if (corner && !cornerWas) Play("click", CornerPitch);
        cornerWas = corner;
        if (aims != aimsHeard) { aimsHeard = aims; Play("gem", AimPitch); }
        if (Time.Now >= nextListen) { nextListen = Time.Now + ListenSeconds; ListenForGap(); }
    }

    void ListenForGap()
    {
        var cowboy = Find("Cowboy");
        if (cowboy == null) return;
        var p = cowboy.Placement;
        near.Clear();
        World.Physics.OverlapSphere(p.Position + p.Forward * GapAheadMetres, GapListenRadius, near);
        foreach (var v in near)
        {
            if (v.Object.GetComponent<EmptyGround>() == null) continue;
            if (v.Object != lastGap) { lastGap = v.Object; Play("click", GapPitch); }
            return;
        }
    }

    void Play(string sound, float pitch)
    {
        if (Cue == null) return;
        Cue.Pitch = pitch;
        Cue.PlayOneShot(sound);
    }
}
