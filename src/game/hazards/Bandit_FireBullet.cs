using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A bandit's eyes and trigger finger, on its detection object: it turns toward the cowboy every frame and, from
/// each entry of the cowboy into its volume, fires at once and then every second. Close-range bandits swing a blade
/// instead of firing; gunmen leave the road as soon as the cowboy leaves their volume.
/// </summary>
public sealed class Bandit_FireBullet : Behaviour
{
    /// <summary>Seconds of game time between two shots of one firing routine.</summary>
    public const float FireInterval = 1f;
    /// <summary>Attack animations of a close-range bandit: triggers "Shoot1" to "Shoot7".</summary>
    public const int AttackVariants = 7;

    static readonly string[] AttackTriggers = MakeAttackTriggers();

    public Template? Bullet;
    public SceneObject? BulletOrigin;
    /// <summary>The bandit's root object; its name tells a close-range bandit from a gunman.</summary>
    public SceneObject? WholeBandit;
    /// <summary>Firing allowed; cleared when the bandit is hit.</summary>
    public bool BulletFireFlag;
    public AnimationController? animator;

    protected override void Created() => BulletFireFlag = true;

    protected override void EveryFrame() => Placement.LookAt(GameControllerCowBoy.CowboyPosition);

    protected override void VolumeEntered(Volume other)
    {
        // Every entry starts its own loop: a cowboy who comes back doubles the rate of fire.
        if (other.Object.Tag != "Player") return;
        StartRoutine(firing, "StartFiring");
        AudioCues.BanditTakesAim(World);
    }

    protected override void VolumeLeft(Volume other)
    {
        if (other.Object.Tag == "Player" && !IsCloseRange(WholeBandit!.Name)) Remove(WholeBandit);
    }

    // The firing loop's body, made with the copy and kept when it is recycled: a bandit met makes no iterator.
    // It keeps no state between steps, so the loops of a cowboy who comes back share it.
    readonly FiringLoop firing;

    public Bandit_FireBullet() => firing = new FiringLoop(this);

    void Fire()
    {
        // The loop ends only with the bandit; a hit bandit keeps cycling without firing until it is gone.
        if (!BulletFireFlag) return;
        if (IsCloseRange(WholeBandit!.Name))
            animator!.SetTrigger(AttackTriggers[Random.Range(1, AttackVariants + 1)]);
        else
        {
            animator!.SetTrigger("Shoot");
            var origin = BulletOrigin!.Placement;
            Create(Bullet!, origin.Position, origin.Rotation);
        }
    }

    /// <summary>Fires at once, then again every <see cref="FireInterval"/> seconds, for as long as the routine runs.</summary>
    sealed class FiringLoop(Bandit_FireBullet bandit) : IEnumerator<Wait>, IKeptState
    {
        public Wait Current => Wait.Seconds(FireInterval);
        object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() { bandit.Fire(); return true; }
        public void Reset() { }
        public void Dispose() { }
        public bool IsEmpty => true;
        public void Clear() { }
    }

    /// <summary>"Bandit8", "Bandit5" and "Bandit4" fight with a blade at close range.</summary>
    public static bool IsCloseRange(string banditName) =>
        banditName.Contains("Bandit8", StringComparison.Ordinal) || banditName.Contains("Bandit5", StringComparison.Ordinal)
        || banditName.Contains("Bandit4", StringComparison.Ordinal);

    static string[] MakeAttackTriggers()
    {
        var t = new string[AttackVariants + 1];
        for (int i = 1; i <= AttackVariants; i++) t[i] = "Shoot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }
}
