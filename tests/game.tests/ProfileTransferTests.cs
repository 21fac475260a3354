/*
 * Exports a player's profile, settings and replays to a zip and imports it into another data
 * folder, both directly and through the menu panel. Player fills a Game with known values, and
 * each Game keeps its store, settings, replays and exports under one folder. For the refusals,
 * Damage unpacks a good export, spoils one thing and packs it again with a manifest that otherwise
 * fits, so that the named fault is what the import meets. State is captured before an import and
 * compared with the store and the files afterwards. Stores are closed before the temporary folders
 * are deleted.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>Profile export and import: everything comes back in an empty data folder; a damaged, foreign, newer or
/// unsafe file is refused with a message and changes nothing.</summary>
public class ProfileTransferTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this holds the folders of one
    /// case.
    /// </summary>
    readonly List<string> folders = new();

    string Folder()
    {
        var f = Directory.CreateTempSubdirectory("tarnwick-transfer-").FullName;
        folders.Add(f);
        return f;
    }

    public void Dispose()
    {
        // Runs after the test method has returned, when its using blocks have already closed the
        // stores that had files open in these folders.
        foreach (var f in folders) Directory.Delete(f, recursive: true);
    }

    /// <summary>A game on a real profile in its own data folder, its settings file there too.</summary>
    sealed class Game : IDisposable
    {
        public readonly string Folder;
        public readonly SqlitePrefStore Store;
        public readonly HeadlessHost Host;
        public World World => Host.World;

        public Game(string folder)
        {
            Folder = folder;
            // The store comes first because the host takes it as its preferences. The same folder
            // goes to the settings, so two games on different folders share nothing on disk.
            Store = SqlitePrefStore.Open(folder, new Log());
            Host = new HeadlessHost(3, GameSetup.Scenes(), Store);
            GameSetup.Prepare(World, new GameOptions { SettingsFolder = folder });
        }

        public string Replays => Path.Combine(Folder, ReplayTunables.FolderName);
        /// <summary>
        /// Read from disk at each call, so it shows what was last saved and not settings changed
        /// only in memory.
        /// </summary>
        public string SettingsText => File.ReadAllText(Path.Combine(Folder, SettingsFile.FileName));

        public void Dispose() => Store.Dispose();
    }

    /// <summary>A player with progress, settings of their own and two replays.</summary>
    Game Player(string folder, int score)
    {
        var g = new Game(folder);
        g.Store.SetInt(ProfileKeys.HighScore, score);
        g.Store.SetInt(ProfileKeys.GreenGems, 17);
        g.Store.SetString(ProfileKeys.DailyHistory, "2026-12-24=900;");
        // No host frame runs in this method, so the store's frame is ended by hand before anything
        // is exported.
        g.Store.EndFrame();
        var settings = GameSettings.Of(g.World);
        settings.Set(Setting.UiScale, 125);
        settings.Set(Setting.Ghost, 0);
        settings.Save(g.World.Log);
        // One recorded run saved under two names, which is why a full import reports two replays.
        var replay = ReplaysScreenTests.ShortRun.Value;
        replay.Save(Path.Combine(g.Replays, ReplayTunables.BestFileName));
        replay.Save(Path.Combine(g.Replays, "daily-2026-12-24.tnrp"));
        return g;
    }

    /// <summary>
    /// Keyed by bare file name, so the folders of two games can be compared. A folder that does not
    /// exist counts as empty, and subfolders are not looked into.
    /// </summary>
    static Dictionary<string, byte[]> FilesOf(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder).ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes) : new();

    [Fact]
    public void Export_then_import_into_an_empty_data_folder_gives_back_the_profile_settings_and_replays()
    {
        string export;
        List<KeyValuePair<string, object>> profile;
        string settingsText;
        Dictionary<string, byte[]> replays;
        using (var a = Player(Folder(), 4321))
        {
            // Everything to compare with is copied into locals here, since the first game is
            // closed before the second opens.
            export = ProfileTransfer.Export(a.World);
            Assert.StartsWith(Path.Combine(a.Folder, ProfileTransfer.FolderName), export);
            profile = a.Store.Entries();
            settingsText = a.SettingsText;
            replays = FilesOf(a.Replays);
        }

        var bFolder = Folder();
        using (var b = new Game(bFolder))
        {
            var copied = Path.Combine(bFolder, ProfileTransfer.FolderName, Path.GetFileName(export));
            Directory.CreateDirectory(Path.GetDirectoryName(copied)!);
            // Carries the file over as a player would, into the folder where the second game lists
            // its exports.
            File.Copy(export, copied);
            Assert.Contains(ProfileTransfer.Exports(b.World), f => f.FullName == copied);

            var done = ProfileTransfer.Import(b.World, copied);
            Assert.Equal(2, done.Replays);
            Assert.True(File.Exists(done.KeptAs)); // what it replaced, kept
            // In use at once: the profile, the settings, the replays.
            Assert.Equal(profile, b.Store.Entries());
            Assert.Equal(4321, b.World.Prefs.GetInt(ProfileKeys.HighScore));
            Assert.Equal(125, GameSettings.Of(b.World)[Setting.UiScale]);
            Assert.False(GameSettings.Of(b.World).On(Setting.Ghost));
            Assert.Equal(settingsText, b.SettingsText);
            Assert.Equal(replays.Keys.Order(), FilesOf(b.Replays).Keys.Order());
            // The names were matched just above, so the lookup by name cannot miss; now the
            // contents must match byte for byte.
            foreach (var (name, bytes) in replays) Assert.Equal(bytes, FilesOf(b.Replays)[name]);
            // The store goes on saving to the imported profile.
            b.Store.SetInt(ProfileKeys.GreenGems, 18);
            b.Store.EndFrame();
            // No working file of the import may be left at the top of the data folder.
            Assert.Empty(Directory.GetFiles(bFolder, "*import*"));
        }
        // A second store on the same folder reads what is on disk, with nothing left over in
        // memory from the first.
        using (var again = new Game(bFolder))
        {
            Assert.Equal(4321, again.Store.GetInt(ProfileKeys.HighScore));
            Assert.Equal(18, again.Store.GetInt(ProfileKeys.GreenGems));
            Assert.Equal("2026-12-24=900;", again.Store.GetString(ProfileKeys.DailyHistory));
        }
    }

    [Fact]
    public void The_panel_exports_and_imports_after_a_confirmation_and_tells_of_a_refusal()
    {
        var folder = Folder();
        using var store = SqlitePrefStore.Open(folder, new Log());
        var m = new MenuStage(prefs: store);
        m["HighScore"] = 555;
        m.Click(ProfilePanel.Entry.ButtonName);
        Assert.Contains(Path.Combine(folder, ProfileTransfer.FolderName), m.Text("ProfileExportWhere"));
        m.Click("ProfileExportButton");
        Assert.StartsWith("Exported as tarnwick-profile-", m.Text("ProfileExportMessage"));
        Assert.StartsWith("tarnwick-profile-", m.Host.Find("ProfileFile0").Require<Button>().Label);

        // Moves the score away from the exported 555, so its return can only come from the import.
        m["HighScore"] = 999;
        m.Click("ProfileImportButton");
        // The first button only opens the question; the import itself waits for Yes.
        Assert.True(m.World.Find("ProfileImportConfirm") is { ActiveInHierarchy: true });
        m.Click("ProfileImportYes");
        // The menu is built anew after an import, which takes a few frames, so texts and panels
        // are looked up again afterwards.
        m.Host.RunFrames(3);
        Assert.Equal(555, m["HighScore"]);
        Assert.True(m.World.Find(ProfilePanel.Entry.PanelName) is { ActiveInHierarchy: true }); // the menu anew, on this panel
        Assert.StartsWith("Imported", m.Text("ProfileImportMessage"));

        File.WriteAllText(Path.Combine(folder, ProfileTransfer.FolderName, "zz-broken.zip"), "not an export");
        // A time one minute ahead makes this the newest file whatever the clock's resolution, and
        // so puts it in the first row.
        File.SetLastWriteTimeUtc(Path.Combine(folder, ProfileTransfer.FolderName, "zz-broken.zip"), DateTime.UtcNow.AddMinutes(1));
        // Leaving the panel and entering it again makes it read the folder afresh; the broken file
        // was added while it was open.
        m.Click("Canvas_ProfileFile_BackButton");
        m.Click(ProfilePanel.Entry.ButtonName);
        Assert.StartsWith("zz-broken.zip", m.Host.Find("ProfileFile0").Require<Button>().Label);
        m.Click("ProfileImportButton");
        m.Click("ProfileImportYes");
        Assert.Contains("cannot be imported", m.Text("ProfileImportMessage"));
        Assert.Equal(555, m["HighScore"]);
    }

    /// <summary>
    /// Each name must have its own branch in Damage. One without a branch would come out as a sound
    /// export, and the test would fail for want of a refusal.
    /// </summary>
    public static TheoryData<string> Refusals => new()
    {
        "flipped byte", "not a zip", "no manifest", "another game's", "newer format", "entry climbing out", "unlisted entry",
        "wrong checksum", "profile not a database",
    };

    [Theory, MemberData(nameof(Refusals))]
    public void A_damaged_foreign_or_unsafe_export_is_refused_and_changes_nothing(string fault)
    {
        string good;
        using (var a = Player(Folder(), 4321)) good = ProfileTransfer.Export(a.World);

        var bFolder = Folder();
        // The data folder sits one level below the temporary folder. An entry named ../evil.txt,
        // unpacked against the data folder, would land in bFolder, where the last check looks and
        // which Dispose clears.
        using var b = Player(Path.Combine(bFolder, "data"), 77);
        var bad = Path.Combine(b.Folder, ProfileTransfer.FolderName, "bad.zip");
        Directory.CreateDirectory(Path.GetDirectoryName(bad)!);
        File.WriteAllBytes(bad, Damage(File.ReadAllBytes(good), fault));
        string settingsBefore = b.SettingsText;
        var replaysBefore = FilesOf(b.Replays);

        var e = Assert.Throws<ProfileTransferException>(() => ProfileTransfer.Import(b.World, bad));
        Assert.Contains("Nothing was changed", e.Message);
        Assert.Equal(77, b.World.Prefs.GetInt(ProfileKeys.HighScore));
        Assert.Equal(settingsBefore, b.SettingsText);
        Assert.Equal(125, GameSettings.Of(b.World)[Setting.UiScale]);
        Assert.Equal(replaysBefore.Keys.Order(), FilesOf(b.Replays).Keys.Order());
        // The export folder still holds just the bad file, so a refused import has left no backup
        // or copy there.
        Assert.Equal(["bad.zip"], Directory.GetFiles(Path.Combine(b.Folder, ProfileTransfer.FolderName)).Select(Path.GetFileName));
        // Looks for folders as well as files, so a leftover unpacking folder would be found too.
        Assert.Empty(Directory.GetFileSystemEntries(b.Folder, "*import*"));
        Assert.False(File.Exists(Path.Combine(bFolder, "evil.txt")));
    }

    /// <summary>The good export with one fault in it.</summary>
    static byte[] Damage(byte[] good, string fault)
    {
        // XOR with a non-zero value always changes the byte. Working on a clone leaves the good
        // export as it was. In a file of 3000 bytes the one at index 1000 is hit.
        if (fault == "flipped byte") { var c = (byte[])good.Clone(); c[c.Length / 3] ^= 0x55; return c; }
        if (fault == "not a zip") return Encoding.UTF8.GetBytes("just some text, not a profile at all");
        var files = new Dictionary<string, byte[]>();
        using (var zip = new ZipArchive(new MemoryStream(good)))
            foreach (var entry in zip.Entries)
            {
                using var s = entry.Open();
                var ms = new MemoryStream();
                s.CopyTo(ms);
                files[entry.FullName] = ms.ToArray();
            }
        var manifest = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(files[ProfileTransfer.ManifestName])!;
        var listed = manifest["files"].EnumerateArray().Select(f => f.GetProperty("name").GetString()!).ToList();
        // These start out as the valid values, and each case below changes only what its fault
        // needs.
        string format = ProfileTransfer.Format;
        int version = ProfileTransfer.FormatVersion;
        var hashes = new Dictionary<string, string>();
        switch (fault)
        {
            // Returns at once, because the code after the switch would write a manifest again.
            case "no manifest": files.Remove(ProfileTransfer.ManifestName); return Zip(files);
            case "another game's": format = "someone-elses-save"; break;
            case "newer format": version = ProfileTransfer.FormatVersion + 1; break;
            // Listed as well as added, so its size and checksum are right and only its path is
            // wrong. The next case is the reverse: a harmless name that the manifest does not
            // mention.
            case "entry climbing out": files["../evil.txt"] = "gotcha"u8.ToArray(); listed.Add("../evil.txt"); break;
            case "unlisted entry": files["replays/extra.tnrp"] = [1, 2, 3]; break;
            // 64 digits is the length of a SHA-256 in hex, so the value has the right form but
            // does not match the content.
            case "wrong checksum": hashes[ProfileTransfer.ProfileName] = new string('0', 64); break;
            // Replaced before the manifest is written, so size (4096) and checksum agree with it;
            // only the content can give it away.
            case "profile not a database": files[ProfileTransfer.ProfileName] = Encoding.UTF8.GetBytes(new string('x', 4096)); break;
        }
        // Built from the files as they now stand, with a checksum from hashes taking precedence
        // over the computed one. Every listed name must be a key in files, or the lookup throws.
        files[ProfileTransfer.ManifestName] = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["format"] = format, ["formatVersion"] = version,
            ["files"] = listed.Select(n => new Dictionary<string, object>
            {
                ["name"] = n, ["size"] = files[n].LongLength,
                ["sha256"] = hashes.GetValueOrDefault(n) ?? Convert.ToHexString(SHA256.HashData(files[n])).ToLowerInvariant(),
            }).ToList(),
        });
        return Zip(files);
    }

    static byte[] Zip(Dictionary<string, byte[]> files)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in files)
            {
                // A zip being created allows one open entry at a time, so each is closed at the
                // end of its pass.
                using var s = zip.CreateEntry(name).Open();
                s.Write(bytes);
            }
        // Taken after the using block, because the archive writes its directory of entries only
        // when it is disposed; leaveOpen keeps the memory stream usable until then.
        return ms.ToArray();
    }
}
