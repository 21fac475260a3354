/*
 * Exercises the settings file end to end: text on disk goes in through SettingsFile.Load, and the
 * checks look at the resulting GameSettings, the warnings in its Log and what is left in the
 * folder. The tests share one path, FilePath, inside a temporary folder that the constructor
 * creates and Dispose removes. Load builds a new GameSettings and Log at each call, so a second
 * Load after a Save plays the part of a restart. The last tests leave the file aside and cover
 * keyboard layouts, key names and a run that obeys changed bindings.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The settings file: key-by-key fallback, a damaged file set aside, bindings kept across a restart.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the Guid gives each
    /// case its own folder. Without it, one row's set-aside file would be counted by the next row's
    /// search for ".damaged-*".
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-tests", "settings-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(folder, SettingsFile.FileName);

    public SettingsTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A folder that is still locked or refuses deletion must not turn a passed test into a
        // failed one, so these two exceptions are swallowed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    (GameSettings settings, Log log) Load()
    {
        var log = new Log();
        var settings = new GameSettings();
        // Loading also ties the settings to this path: the tests later call Save with only a log,
        // and the file appears at FilePath.
        new SettingsFile(FilePath).Load(settings, log);
        return (settings, log);
    }

    static string[] Warnings(Log log)
    {
        var list = new List<string>();
        // Entries of other levels are left out, so the counts below concern warnings alone.
        foreach (var l in log.Lines) if (l.Level == LogLevel.Warning) list.Add(l.Text);
        return list.ToArray();
    }

    [Fact]
    public void EachBadOrUnknownValueFallsBackAloneWithOneWarningNamingItsKey()
    {
        // Five values are refused (quality, vsync, master, effects, uiScale) and five names lead
        // nowhere (slide's "Nope", mystery, dance, extras.a, oops). The rest is good and has to
        // survive beside them.
        File.WriteAllText(FilePath, """
            {
              "display": { "mode": "borderless", "frameCap": "144", "quality": "ultra", "vsync": "yes", "showFps": true },
              "sound": { "master": 150, "music": 35, "effects": 42.5 },
              "controls": { "steering": 120, "mystery": 1,
                            "keys": { "jump": ["K", "PadA"], "slide": ["Nope"], "fire": ["W"], "dance": ["X"] } },
              "accessibility": { "uiScale": 130, "colourSafeHazards": true },
              "extras": { "a": 1 },
              "oops": 3
            }
            """);
        var (s, log) = Load();

        // Choices are written as words but held as numbers: "borderless" reads back as 2, and the
        // text "144" as a frame cap of 144.
        Assert.Equal(2, s[Setting.WindowMode]);
        Assert.Equal(144, s.FrameCap);
        Assert.True(s.On(Setting.ShowFps));
        Assert.Equal(35, s[Setting.MusicVolume]);
        Assert.Equal(120, s[Setting.SteeringSensitivity]);
        Assert.True(s.On(Setting.ColourSafeHazards));
        Assert.Equal(Key.K, s.Bindings.Get(RunAction.Jump, 0));
        // A list in the file replaces the default pair of keys, so jump loses its second key, Up.
        // PadA comes second in the list but does not land in slot 1, which is for keyboard keys.
        Assert.Equal(Key.None, s.Bindings.Get(RunAction.Jump, 1));
        // Fire asked for W, which jump no longer holds: a rebinding made elsewhere in the file is honoured.
        Assert.Equal(Key.W, s.Bindings.Get(RunAction.Fire, 0));

        // A number that does not fit is dropped for the default, not pulled to the nearest limit:
        // a master volume of 150 does not become 100.
        foreach (var (setting, key) in new[] { (Setting.Quality, "display.quality"), (Setting.VSync, "display.vsync"),
                                               (Setting.MasterVolume, "sound.master"), (Setting.EffectsVolume, "sound.effects"),
                                               (Setting.UiScale, "accessibility.uiScale") })
        {
            Assert.Equal(SettingRows.Of(setting).Default, s[setting]);
            Assert.Single(Warnings(log), w => w.Contains($"'{key}'"));
        }
        // A list with no known key name in it leaves the action on its defaults instead of leaving
        // it without a key.
        Assert.True(s.Bindings.IsDefault(RunAction.Slide));
        foreach (var key in new[] { "controls.keys.slide", "controls.mystery", "controls.keys.dance", "extras.a", "oops" })
            Assert.Single(Warnings(log), w => w.Contains($"'{key}'"));
        // Five refused values and five unknown names make ten, so the accepted entries have raised
        // no warning of their own.
        Assert.Equal(10, Warnings(log).Length);
        // The notice is for a file that is lost as a whole; single bad entries only reach the log.
        Assert.Null(s.Notice);
    }

    /// <summary>
    /// Three kinds of damage: JSON cut off midway, valid JSON whose root is an array instead of an
    /// object, and text that is not JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"display\": { \"mode\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001binary")]
    public void ADamagedFileIsSetAsideAndTheDefaultsUsedWithANotice(string text)
    {
        File.WriteAllText(FilePath, text);
        var (s, log) = Load();

        Assert.False(File.Exists(FilePath));
        var aside = Directory.GetFiles(folder, SettingsFile.FileName + ".damaged-*");
        Assert.Single(aside);
        // The player's text must come through the move unchanged, so that it can still be repaired
        // by hand.
        Assert.Equal(text, File.ReadAllText(aside[0]));
        Assert.NotNull(s.Notice);
        Assert.Single(Warnings(log));
        foreach (var row in SettingRows.All) Assert.Equal(row.Default, s[row.Id]);

        // The next save writes a good file and leaves the damaged one where it is.
        s.Save(log);
        Assert.True(File.Exists(FilePath));
        Assert.Single(Directory.GetFiles(folder, SettingsFile.FileName + ".damaged-*"));
    }

    [Fact]
    public void AMissingFileIsTheDefaultsAndSavingWritesEveryKey()
    {
        var (s, log) = Load();
        Assert.Empty(Warnings(log));
        // Loading a missing file does not create one; the settings count as unsaved until Save is
        // called.
        Assert.False(s.IsSaved);
        s.Save(log);
        var (again, log2) = Load();
        Assert.Empty(Warnings(log2));
        foreach (var row in SettingRows.All)
        {
            // Row keys carry their group, while the file nests them, so the part up to the first
            // dot is cut: in "display.vsync" the dot is at index 7 and the text from 8 on is
            // "vsync". The added quotes keep a short key from matching inside a longer one.
            Assert.Contains("\"" + row.Key[(row.Key.IndexOf('.') + 1)..] + "\"", File.ReadAllText(FilePath));
            Assert.Equal(row.Default, again[row.Id]);
        }
    }

    [Fact]
    public void ARebindingIsStoredAndSurvivesARestart_AConflictIsRefused()
    {
        var (s, log) = Load();
        var keys = s.Bindings;

        // TryBind returns null when the key is taken on, or else the sentence to show the player.
        // Slots 0 and 1 hold keyboard keys, 2 and 3 pad buttons.
        Assert.Equal("F is already bound to Fire.", keys.TryBind(RunAction.Jump, 0, Key.F));
        Assert.Equal("F11 is kept for the window.", keys.TryBind(RunAction.Jump, 0, Key.F11));
        Assert.NotNull(keys.TryBind(RunAction.Jump, 0, Key.PadY)); // a pad button in a key slot
        Assert.NotNull(keys.TryBind(RunAction.Jump, 2, Key.K));    // a key in a pad slot
        Assert.Equal(Key.W, keys.Get(RunAction.Jump, 0));          // refusals change nothing

        // A swap: fire moves off Space, then jump takes it; the turn keys lose their second key.
        Assert.Null(keys.TryBind(RunAction.Fire, 0, Key.G));
        Assert.Null(keys.TryBind(RunAction.Jump, 0, Key.Space));
        // Binding Key.None empties a slot and is not checked as a conflict, though other slots may
        // be empty too.
        Assert.Null(keys.TryBind(RunAction.TurnLeft, 1, Key.None));
        // Pad buttons clash across actions as keys do, so Turn left has to give up its slot before
        // Pause can have the button.
        Assert.Equal("D-pad left is already bound to Turn left.", keys.TryBind(RunAction.Pause, 3, Key.PadLeft));
        Assert.Null(keys.TryBind(RunAction.TurnLeft, 3, Key.None));
        Assert.Null(keys.TryBind(RunAction.Pause, 3, Key.PadLeft));
        s.Set(Setting.SteeringSensitivity, 150);
        s.Save(log);

        var (after, log2) = Load();
        Assert.Empty(Warnings(log2));
        Assert.Equal(Key.Space, after.Bindings.Get(RunAction.Jump, 0));
        Assert.Equal(Key.G, after.Bindings.Get(RunAction.Fire, 0));
        // An emptied slot must be stored as empty; if it were merely left out, the default key
        // could come back at the restart.
        Assert.Equal(Key.None, after.Bindings.Get(RunAction.TurnLeft, 1));
        Assert.Equal(Key.PadLeft, after.Bindings.Get(RunAction.Pause, 3));
        Assert.Equal(150, after[Setting.SteeringSensitivity]);

        // The Controls group covers the bindings as well as the sensitivity, which goes from 150
        // back to its default of 100.
        after.ResetGroup(SettingGroup.Controls);
        foreach (var a in Enum.GetValues<RunAction>()) Assert.True(after.Bindings.IsDefault(a));
        Assert.Equal(100, after[Setting.SteeringSensitivity]);
    }

    [Fact]
    public void AnOlderFileKeepsItsKeysOverTheDefaultsOfActionsAddedSince()
    {
        // Written before the score boost had an action of its own: 3 was the player's, for jumping.
        File.WriteAllText(FilePath, """{ "controls": { "keys": { "jump": ["Digit3", "PadA"], "fire": ["Space", "PadX"] } } }""");
        var (s, log) = Load();
        Assert.Empty(Warnings(log));
        Assert.Equal(Key.Digit3, s.Bindings.Get(RunAction.Jump, 0));
        // Jump's Digit3 clashes with the default in this slot. The key from the file wins and only
        // the clashing slot is emptied, so no key serves two actions.
        Assert.Equal(Key.None, s.Bindings.Get(RunAction.ScoreBoosterOffer, 0));
        Assert.Equal(Key.PadBack, s.Bindings.Get(RunAction.ScoreBoosterOffer, 2)); // its other defaults stay
        Assert.True(s.Bindings.IsDefault(RunAction.TonicOffer));
    }

    [Fact]
    public void KeysArePhysicalPositions_NamesFollowAnAzertyLayoutGivenAsData()
    {
        // An AZERTY keyboard, as data: the label each US-named position carries.
        var azerty = KeyboardLayout.Parse("azerty", "Q=A A=Q W=Z Z=W M=,");
        // In the layout text each pair is position=label. Jump sits on W, hence "Z"; Up is not in
        // the table and keeps its own name. Turn left's second key is at Q, hence "A".
        var keys = new GameSettings().Bindings;
        Assert.Equal("Z / Up", keys.Describe(RunAction.Jump, azerty));
        Assert.Equal("Q", keys.Describe(RunAction.SteerLeft, azerty));
        Assert.Equal("Left / A", keys.Describe(RunAction.TurnLeft, azerty));
        Assert.Equal("W / Up", keys.Describe(RunAction.Jump));
        // The key printed Z on that keyboard sits where a US keyboard has W: pressing it jumps, untouched by the layout.
        var world = new World(1);
        world.Input.SetKey(Key.W, true);
        // The key state set above only counts as a press once the world has run a tick, so
        // WentDown is asked after the update.
        world.Update(FixedStep.TickSeconds);
        Assert.True(keys.WentDown(world.Input, RunAction.Jump));
        // The clash is found by position, W against W, and only the wording uses the layout, so
        // the player reads the letter printed on the key.
        Assert.Equal("Z is already bound to Jump.", keys.TryBind(RunAction.Fire, 0, Key.W, azerty));

        // A layout no table knows is learned from what the keys type.
        var learned = KeyboardLayout.Qwerty.Copy();
        // Learn reports whether it accepted the typed text: "z" is taken and shown as a capital,
        // "é" on a digit key is refused. It works on a copy because Qwerty is shared.
        Assert.True(learned.Learn(Key.Y, "z"));
        Assert.False(learned.Learn(Key.Digit2, "é"));
        Assert.Equal("Z", KeyNames.Name(Key.Y, learned));
        Assert.Throws<FormatException>(() => KeyboardLayout.Parse("bad", "Q"));
    }

    /// <summary>
    /// The country counts as well as the language: fr_FR gives azerty but fr_CA qwerty. An XKB
    /// layout, from the environment or the keyboard file, outranks the locale: German with "us" is
    /// qwerty, and en_US with "be" is azerty.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", null, null, "azerty")]
    [InlineData("de_DE.UTF-8", null, null, "qwertz")]
    [InlineData("fr_CA.UTF-8", null, null, "qwerty")]
    [InlineData("en_GB.UTF-8", null, null, "qwerty")]
    [InlineData("de_DE.UTF-8", "us", null, "qwerty")]
    [InlineData("en_US.UTF-8", null, "XKBMODEL=\"pc105\"\nXKBLAYOUT=\"be\"\n", "azerty")]
    public void TheSystemLayoutIsFoundFromXkbOrTheLocale(string lang, string? xkb, string? keyboardFile, string expected)
    {
        // Both sources are passed in as functions, so the result does not depend on the machine
        // running the test. The second answers with the same text whatever path is asked for; null
        // stands for no file.
        var layout = KeyboardLayout.Detect(name => name switch { "LANG" => lang, "XKB_DEFAULT_LAYOUT" => xkb, _ => null }, _ => keyboardFile);
        Assert.Equal(expected, layout.Name);
    }

    [Fact]
    public void ARunPlaysByTheReboundKeys()
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.HighScore, 9999));
        // These are the bindings the run itself reads, so a change here takes effect without
        // saving or loading.
        var keys = GameSettings.Of(run.World).Bindings;
        Assert.Null(keys.TryBind(RunAction.Jump, 0, Key.K));
        Assert.Null(keys.TryBind(RunAction.Pause, 0, Key.Backspace));
        run.Seconds(1);

        run.Host.Tap(Key.W); // no longer bound
        run.Frames(3);
        Assert.Equal(0, run.Count("Jump"));
        run.Host.Tap(Key.K);
        run.Frames(3);
        Assert.Equal(1, run.Count("Jump"));

        var pause = run.Host.Find("RunPause").Require<RunPause>();
        // Escape was replaced in slot 0 by Backspace, so it must leave the run going; the same tap
        // on Backspace then pauses it.
        run.Host.Tap(Key.Escape);
        run.Frames(2);
        Assert.Equal(RunPause.Phase.Running, pause.State);
        run.Host.Tap(Key.Backspace);
        run.Frames(2);
        Assert.Equal(RunPause.Phase.Paused, pause.State);
    }
}
