using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The run's state in 32 bits, taken once a second by the recording and the playback alike: the random generator,
/// the clocks, the cowboy's placement and speed, score, coins, kills, gems and bullets. Any divergence in the road,
/// the hazards or the runner shows in one of them within a second. FNV-1a; allocates nothing.
/// </summary>
public static class StateHash
{
    public static uint Of(World w)
    {
        uint h = 2166136261;
        var (a, b, c, d) = w.Random.State;
        h = Add(Add(Add(Add(h, a), b), c), d);
        var clocks = w.Time.SaveClocks();
        h = Add(h, clocks.Now);
        h = Add(h, clocks.PhysicsDebt);
        h = Add(h, BitConverter.SingleToUInt32Bits(w.Time.TimeScale));
        var run = RunSceneParts.Of(w);
        var p = run.Cowboy.Placement;
        var pos = p.Position;
        var rot = p.Rotation;
        h = Add(Add(Add(h, BitConverter.SingleToUInt32Bits(pos.X)), BitConverter.SingleToUInt32Bits(pos.Y)), BitConverter.SingleToUInt32Bits(pos.Z));
        h = Add(Add(Add(Add(h, BitConverter.SingleToUInt32Bits(rot.X)), BitConverter.SingleToUInt32Bits(rot.Y)), BitConverter.SingleToUInt32Bits(rot.Z)), BitConverter.SingleToUInt32Bits(rot.W));
        h = Add(h, BitConverter.SingleToUInt32Bits(run.Runner.ChracterSpeed));
        h = Add(h, (uint)GameControllerCowBoy.DuringGameCurrentScore);
        h = Add(h, (uint)GameControllerCowBoy.DuringGameCollectedCoins);
        h = Add(h, (uint)GameControllerCowBoy.DuringGameNumberOfKills);
        h = Add(h, (uint)w.Prefs.GetInt(ProfileKeys.GreenGems));
        h = Add(h, (uint)w.Prefs.GetInt(ProfileKeys.Bullets));
        return h;
    }

    static uint Add(uint h, double v)
    {
        ulong bits = BitConverter.DoubleToUInt64Bits(v);
        return Add(Add(h, (uint)bits), (uint)(bits >> 32));
    }

    static uint Add(uint h, uint v)
    {
        for (int i = 0; i < 4; i++) { h = (h ^ (v & 0xFF)) * 16777619; v >>= 8; }
        return h;
    }
}
