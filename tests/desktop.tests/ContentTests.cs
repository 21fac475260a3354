using Tarnwick.Desktop.Audio;
using Tarnwick.Desktop.Ui;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

/// <summary>The host has a sound and a picture for every name the content uses; a new name needs both sides.</summary>
public class ContentTests
{
    [Fact]
    public void Every_sound_and_picture_the_scenes_name_is_one_the_host_makes()
    {
        var unknown = new SortedSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var scene in Program.Scenes().All)
        {
            var host = new HeadlessHost(seed: 5, scenes: Program.Scenes()) { ErrorsExpected = true };
            GameSetup.Prepare(host.World, new GameOptions { Bot = true });
            host.Load(scene.Name);
            // A few seconds in, so the road, its pickups and the first hazards have been made too.
            host.RunFrames(240);
            foreach (var o in host.World.Objects)
                foreach (var c in o.Components)
                {
                    string? picture = c switch { ImageWidget i => i.Picture, Button b => b.Picture, _ => null };
                    if (c is SoundSource s && s.Sound.Length > 0) { seen.Add(s.Sound); if (!SoundBank.IsKnown(s.Sound)) unknown.Add($"{scene.Name}: sound '{s.Sound}' on {o.Name}"); }
                    if (picture is { Length: > 0 }) seen.Add(picture);
                    if (picture is { Length: > 0 } && Array.IndexOf(Pictures.Names, picture) < 0 && !picture.StartsWith(Pictures.AvatarPrefix, StringComparison.Ordinal))
                        unknown.Add($"{scene.Name}: picture '{picture}' on {o.Name}");
                }
            foreach (var play in host.Sounds.Plays)
                if (!SoundBank.IsKnown(play.Sound)) unknown.Add($"{scene.Name}: sound '{play.Sound}' played by {play.ObjectName}");
        }
        Assert.True(unknown.Count == 0, string.Join("\n", unknown));
        Assert.Contains("coin", seen); // the check saw the content, not an empty world
        Assert.Contains("music", seen);
    }
}
