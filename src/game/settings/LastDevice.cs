using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Whether the player last pressed a pad button or a key, so the texts that name keys name the buttons of what the
/// player holds. Worked out once a frame from the input, on first asking; nothing pressed keeps the last answer
/// (keyboard at first).
/// </summary>
public sealed class LastDevice
{
    bool pad;
    int frame = -1;

    public static bool Pad(World w)
    {
        var d = w.Statics<LastDevice>();
        if (d.frame != w.Time.FrameCount)
        {
            d.frame = w.Time.FrameCount;
            var input = w.Input;
            for (var k = Key.A; k < Key.Count; k++)
                if (input.KeyDown(k)) { d.pad = ControlBindings.IsPad(k); break; }
        }
        return d.pad;
    }
}
