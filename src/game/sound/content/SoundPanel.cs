using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The sound panel of the main menu: the music switch and the effects switch, each an indicator button that says
/// the state and switches it, and the effects toggle; and the menu's music, which starts with the scene.
/// </summary>
public static class SoundPanel
{
    public static readonly MenuEntry Entry = new("SoundButton", "Sound", "Canvas_Sound", "SOUND", Build, "music");

    static readonly Vector2 SwitchSize = new(300, 64);

    public static void Build(MenuPanel panel)
    {
        var body = panel.Body.Object;
        var sheet = MenuKit.Sheet(body, "SoundSheet", new Vector2(640, 340), new Vector2(0, 40), new Vector2(0.5f, 0)).Object;
        var menuMusic = panel.World.Find("MainMenuMusic")?.GetComponent<SoundSource>();

        MenuKit.Text(sheet, "MusicLabel", "Music", 36, new Vector2(220, 64), new Vector2(40, 40), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        var music = panel.Object.Add(new SoundControllerScript { audio = menuMusic });
        music.VolumeOnObject = MenuKit.Button(sheet, "VolumeOnObject", "ON", music.VolumeOn, SwitchSize, new Vector2(-40, 40),
                                              anchor: new(1, 0), color: MenuKit.Sage, picture: "music").Object;
        music.VolumeOffObject = MenuKit.Button(sheet, "VolumeOffObject", "OFF", music.VolumeOff, SwitchSize, new Vector2(-40, 40),
                                               anchor: new(1, 0), color: MenuKit.Rust, picture: "mute").Object.Hidden();

        MenuKit.Text(sheet, "EffectsLabel", "Effects", 36, new Vector2(220, 64), new Vector2(40, 140), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        var effects = panel.Object.Add(new SoundControllerScript2 { audio1 = panel.World.Find("BriefCaseSound")?.GetComponent<SoundSource>() });
        effects.SoundOn = MenuKit.Button(sheet, "SoundOn", "ON", effects.SoundOnClick, SwitchSize, new Vector2(-40, 140),
                                         anchor: new(1, 0), color: MenuKit.Sage, picture: "speaker").Object;
        effects.SoundOff = MenuKit.Button(sheet, "SoundOff", "OFF", effects.SoundOffClick, SwitchSize, new Vector2(-40, 140),
                                          anchor: new(1, 0), color: MenuKit.Rust, picture: "mute").Object.Hidden();

        // The toggle sets the effects too; the indicators above catch up when the panel next opens.
        effects.soundToggle = MenuKit.Add(sheet, "soundToggle", new Toggle
        {
            Label = "Effects (quick switch)", FontSize = 24, Size = new Vector2(360, 48), Anchor = new(0.5f, 0), Pivot = new(0.5f, 0),
        }, new Vector2(0, 250));
        effects.soundToggle.Changed = _ => effects.togSound();
    }

    /// <summary>The menu music object, at the scene's root so it plays whichever panel shows.</summary>
    public static void BuildMenuMusic(World w)
    {
        var o = w.CreateObject("MainMenuMusic");
        var music = o.Add(new SoundSource { Sound = "menumusic", Loop = true, Group = SoundGroup.Music });
        o.Add(new MainMenuSoundController { GameMusic = music });
        SoundSettings.Apply(w);
    }
}
