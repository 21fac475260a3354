/*
 * Checks sound through the headless host, which records each play with its name and volume instead
 * of needing a device to listen to.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

public class AudioTests
{
    [Fact]
    public void The_headless_record_of_plays_keeps_the_latest_within_its_limit()
    {
        var host = new HeadlessHost();
        var source = host.World.CreateObject("Horn").Add(new SoundSource { Sound = "horn" });
        host.Sounds.MemoryLimit = 8;
        for (int i = 0; i < 8; i++) source.PlayOneShot("s" + i);
        Assert.Equal(8, host.Sounds.Plays.Count);
        // A quarter of 8 is 2, so s0 and s1 go and the six left plus the horn make 7.
        source.Play();  // the ninth: the oldest quarter goes
        Assert.Equal(["s2", "s3", "s4", "s5", "s6", "s7", "horn"], host.Sounds.Plays.Select(p => p.Sound));
    }

    [Fact]
    public void A_group_volume_scales_only_its_own_sources_and_stays_within_zero_and_one()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("Band");
        var tune = o.Add(new SoundSource { Sound = "tune", Group = SoundGroup.Music, Volume = 0.3f });
        var bang = o.Add(new SoundSource { Sound = "bang", Volume = 0.8f });
        host.World.Audio.SetGroupVolume(SoundGroup.Music, 0f);
        tune.Play();
        bang.Play();
        // A one-shot's level multiplies its source's: 0.8 × 0.5 = 0.4. The muted music group
        // leaves both of these plays alone.
        bang.PlayOneShot("clap", 0.5f);
        Assert.Equal([0f, 0.8f, 0.4f], host.Sounds.Plays.Select(p => p.Volume));
        // Above the range is held at 1, and NaN must not get through to the stored volume either.
        host.World.Audio.SetGroupVolume(SoundGroup.Effects, 7f);
        Assert.Equal(1f, host.World.Audio.GroupVolume(SoundGroup.Effects));
        host.World.Audio.SetGroupVolume(SoundGroup.Effects, float.NaN);
        Assert.Equal(1f, host.World.Audio.GroupVolume(SoundGroup.Effects));
        Assert.Equal(0.3f, tune.Volume);   // the source keeps its own level
    }
}
