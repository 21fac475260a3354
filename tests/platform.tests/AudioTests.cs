/*
 * Checks that the headless sound record drops its oldest entries as a block once a play would pass
 * MemoryLimit.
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
        source.Play();  // the ninth: the oldest quarter goes
        // A quarter of 8 is 2, so s0 and s1 go and seven entries remain.
        Assert.Equal(["s2", "s3", "s4", "s5", "s6", "s7", "horn"], host.Sounds.Plays.Select(p => p.Sound));
    }
}
