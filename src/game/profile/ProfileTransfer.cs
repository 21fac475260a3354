using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>An export that is refused: not one of ours, of a newer format, damaged, or unsafe. Nothing was changed.</summary>
public sealed class ProfileTransferException(string message) : Exception(message);

/// <summary>
/// The player's profile, settings and replays as one file, to move them to another machine or keep them safe: a zip
/// holding "manifest.json" (format, version, and each file's size and SHA-256), "profile.db" (a consistent copy of
/// the SQLite profile), "settings.json" and "replays/*.tnrp". Exports are written to the data folder's "exports/"
/// and imported from there. An import checks everything before it changes anything (the format, every name, every
/// size and checksum, that the profile opens and passes its integrity check), keeps an export of what it replaces,
/// then puts the profile in place through the store (one atomic rename), then the settings and the replays.
/// </summary>
public static partial class ProfileTransfer
{
    public const string Format = "tarnwick-profile";
    public const int FormatVersion = 1;
    public const string FolderName = "exports", Extension = ".zip";
    public const string ManifestName = "manifest.json", ProfileName = "profile.db", SettingsName = "settings.json";
    const string ReplaysPrefix = "replays/", ExportStaging = "export-staging", ImportStaging = "import-staging";
    /// <summary>Exports larger than this are refused unread, and so is any file in one larger than the entry limit.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024, MaxEntryBytes = 256L * 1024 * 1024;
    public const int MaxEntries = 10_000;

    /// <summary>A replay's name in an export: letters, digits, dot, dash, underscore; no folders, nothing hidden.</summary>
    [GeneratedRegex(@"^replays/[A-Za-z0-9][A-Za-z0-9._-]{0,100}\.tnrp$")]
    private static partial Regex ReplayEntry();

    /// <summary>The folder exports are written to and imported from, or null when the profile has no folder.</summary>
    public static string? ExportsFolder(World w) => OfflineServices.FolderOf(w) is { } f ? Path.Combine(f, FolderName) : null;

    static SqlitePrefStore Store(World w) => w.Prefs as SqlitePrefStore
        ?? throw new ProfileTransferException("This profile is not kept in a file, so there is nothing to export or replace.");

    static string ProfileFolder(World w) => Store(w).Folder;

    /// <summary>The exports in the folder, newest first.</summary>
    public static List<FileInfo> Exports(World w)
    {
        var list = new List<FileInfo>();
        if (ExportsFolder(w) is { } folder && Directory.Exists(folder))
            foreach (var path in Directory.GetFiles(folder, "*" + Extension)) list.Add(new FileInfo(path));
        list.Sort((a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
        return list;
    }

    public static string DatedName(string prefix) =>
        prefix + DateTime.UtcNow.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture) + Extension;

    // ------------------------------------------------------------------ export

    /// <summary>Writes an export of the profile, settings and replays as they stand; answers its path.</summary>
    public static string Export(World w, string? fileName = null)
    {
        var store = Store(w);
        string folder = ExportsFolder(w)!;
        string target = FreePath(Path.Combine(folder, fileName ?? DatedName("tarnwick-profile-")));
        string staging = CleanStaging(store.Folder, ExportStaging);
        string partial = target + ".partial";
        try
        {
            Directory.CreateDirectory(folder);
            string profile = Path.Combine(staging, ProfileName);
            try { store.WriteCopy(profile); }
            catch (ProfileCopyException e) { throw new ProfileTransferException("The profile could not be copied: " + e.Message); }
            string settings = Path.Combine(staging, SettingsName);
            new SettingsFile(settings).Save(GameSettings.Of(w), w.Log);

            var files = new List<(string Name, string Path)> { (ProfileName, profile) };
            if (File.Exists(settings)) files.Add((SettingsName, settings));
            if (ReplayLibrary.FolderOf(w) is { } replays && Directory.Exists(replays))
                foreach (var r in Directory.GetFiles(replays, "*" + ReplayTunables.Extension))
                {
                    string name = ReplaysPrefix + Path.GetFileName(r);
                    if (ReplayEntry().IsMatch(name)) files.Add((name, r));
                }

            using (var stream = new FileStream(partial, FileMode.Create, FileAccess.Write))
            {
                using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
                {
                    var manifest = new List<object>();
                    foreach (var (name, path) in files)
                    {
                        var bytes = File.ReadAllBytes(path);
                        using (var e = zip.CreateEntry(name, CompressionLevel.Optimal).Open()) e.Write(bytes);
                        manifest.Add(new Dictionary<string, object> { ["name"] = name, ["size"] = bytes.LongLength, ["sha256"] = Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant() });
                    }
                    using var m = zip.CreateEntry(ManifestName).Open();
                    JsonSerializer.Serialize(m, new Dictionary<string, object>
                    {
                        ["format"] = Format, ["formatVersion"] = FormatVersion, ["game"] = GameVersion.Current,
                        ["createdUtc"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture), ["files"] = manifest,
                    }, new JsonSerializerOptions { WriteIndented = true });
                }
                stream.Flush(flushToDisk: true);
            }
            DurableRename.Move(partial, target);
            w.Log.Info($"Profile exported to {target} ({files.Count} files).");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(partial);
            throw new ProfileTransferException($"The export could not be written to '{folder}': {e.Message}");
        }
        finally { TryDeleteFolder(staging); }
    }

    // ------------------------------------------------------------------ import

    /// <summary>What an import did.</summary>
    /// <param name="Problem">What could not be put in place after the profile was (the settings or the replays), or null.</param>
    public sealed record Imported(string KeptAs, int Keys, int Replays, bool Settings, string? Problem = null);

    /// <summary>
    /// Imports an export: every check first (a refusal throws <see cref="ProfileTransferException"/> with what is wrong,
    /// and nothing has changed), then an export of what is replaced is kept in the exports folder, then the profile,
    /// the settings and the replays are put in place.
    /// </summary>
    public static Imported Import(World w, string path)
    {
        var store = Store(w);
        string staging = CleanStaging(store.Folder, ImportStaging);
        string importing = Path.Combine(store.Folder, SqlitePrefStore.ImportingName);
        try
        {
            var found = Unpack(path, staging, importing);
            int keys;
            try { keys = SqlitePrefStore.CheckCopy(importing); }
            catch (ProfileCopyException e) { throw Refuse(Path.GetFileName(path), e.Message); }

            string kept = Export(w, DatedName("before-import-"));

            try { store.ReplaceWithImported(); }
            catch (ProfileCopyException e) { throw Refuse(Path.GetFileName(path), e.Message); }
            // The profile is in place; the settings and the replays follow. A failure of either (a full disk) is told,
            // and what they replaced is in the kept export.
            bool settings = false;
            int replays = 0;
            string? problem = null;
            try { settings = PutSettings(w, found.Settings); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "the settings could not be put in place: " + e.Message; }
            try { replays = PutReplays(w, found.Replays); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = (problem == null ? "" : problem + "; ") + "the replays could not be put in place: " + e.Message; }
            if (problem != null) w.Log.Warning($"Profile import: {problem}");
            w.Log.Info($"Profile imported from {path}: {keys} keys, {replays} replays{(settings ? ", settings" : "")}; the profile it replaced is kept as {kept}.");
            return new Imported(kept, keys, replays, settings, problem);
        }
        finally
        {
            TryDelete(importing);
            TryDeleteFolder(staging);
        }
    }

    sealed record Unpacked(string? Settings, string? Replays);

    /// <summary>Checks the export and writes its files: the profile to <paramref name="profileTarget"/>, the rest under
    /// <paramref name="staging"/>. Throws <see cref="ProfileTransferException"/> at the first fault.</summary>
    static Unpacked Unpack(string path, string staging, string profileTarget)
    {
        string shown = Path.GetFileName(path);
        var info = new FileInfo(path);
        if (!info.Exists) throw new ProfileTransferException($"There is no file '{shown}'.");
        if (info.Length > MaxFileBytes) throw new ProfileTransferException($"'{shown}' is far too large to be a profile export.");
        try
        {
            using var zip = ZipFile.OpenRead(path);
            if (zip.Entries.Count > MaxEntries) throw Refuse(shown, "it holds far too many files");
            var manifest = ReadManifest(zip, shown);
            var listed = new HashSet<string>(StringComparer.Ordinal) { ManifestName };
            foreach (var f in manifest) listed.Add(f.Name);
            foreach (var e in zip.Entries)
                if (!listed.Contains(e.FullName)) throw Refuse(shown, $"it holds a file its manifest does not list ('{Shown(e.FullName)}')");
            if (!manifest.Exists(f => f.Name == ProfileName)) throw Refuse(shown, "it holds no profile");

            string? settings = null, replays = null;
            foreach (var f in manifest)
            {
                var entry = zip.GetEntry(f.Name) ?? throw Refuse(shown, $"the file '{f.Name}' its manifest lists is missing");
                string target = f.Name == ProfileName ? profileTarget
                              : f.Name == SettingsName ? Path.Combine(staging, SettingsName)
                              : Path.Combine(staging, "replays", f.Name[ReplaysPrefix.Length..]);
                Extract(entry, f, target, shown);
                if (f.Name == SettingsName) { CheckSettings(target, shown); settings = target; }
                else if (f.Name != ProfileName) replays = Path.Combine(staging, "replays");
            }
            return new Unpacked(settings, replays);
        }
        catch (InvalidDataException e) { throw Refuse(shown, $"it is not a readable zip file ({e.Message})"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProfileTransferException($"'{shown}' could not be read: {e.Message}");
        }
    }

    sealed record Listed(string Name, long Size, string Sha256);

    static List<Listed> ReadManifest(ZipArchive zip, string shown)
    {
        var entry = zip.GetEntry(ManifestName) ?? throw Refuse(shown, "it is not a Tarnwick profile export (it has no manifest)");
        if (entry.Length > 1024 * 1024) throw Refuse(shown, "its manifest is far too large");
        try
        {
            using var s = entry.Open();
            using var doc = JsonDocument.Parse(s);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
                throw Refuse(shown, "it is not a Tarnwick profile export");
            if (!root.TryGetProperty("formatVersion", out var version) || !version.TryGetInt32(out int v) || v < 1)
                throw Refuse(shown, "its manifest has no format version");
            if (v > FormatVersion)
                throw Refuse(shown, $"it was made by a newer version of the game (format {v}; this one reads format {FormatVersion})");
            if (!root.TryGetProperty("files", out var files) || files.ValueKind != JsonValueKind.Array) throw Refuse(shown, "its manifest lists no files");
            var list = new List<Listed>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var f in files.EnumerateArray())
            {
                if (f.ValueKind != JsonValueKind.Object || !f.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
                    || !f.TryGetProperty("size", out var z) || !z.TryGetInt64(out long size) || size < 0 || size > MaxEntryBytes
                    || !f.TryGetProperty("sha256", out var h) || h.ValueKind != JsonValueKind.String || h.GetString()!.Length != 64)
                    throw Refuse(shown, "its manifest has a file it does not describe fully");
                string name = n.GetString()!;
                if (!AllowedName(name)) throw Refuse(shown, $"it holds a file with no place in a profile ('{Shown(name)}')");
                if (!names.Add(name)) throw Refuse(shown, $"its manifest lists '{name}' twice");
                list.Add(new Listed(name, size, h.GetString()!.ToLowerInvariant()));
            }
            return list;
        }
        catch (JsonException) { throw Refuse(shown, "its manifest is not readable"); }
    }

    /// <summary>Only the files an export is made of, by their exact names: nothing can land outside its place.</summary>
    static bool AllowedName(string name) => name is ProfileName or SettingsName || ReplayEntry().IsMatch(name);

    static void Extract(ZipArchiveEntry entry, Listed f, string target, string shown)
    {
        if (entry.Length != f.Size) throw Refuse(shown, $"'{f.Name}' is not the size its manifest gives");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        long total = 0;
        using (var input = entry.Open())
        using (var output = new FileStream(target, FileMode.Create, FileAccess.Write))
        {
            var buffer = new byte[81920];
            int n;
            while ((n = input.Read(buffer)) > 0)
            {
                total += n;
                if (total > f.Size) throw Refuse(shown, $"'{f.Name}' is longer than its manifest says");
                hash.AppendData(buffer, 0, n);
                output.Write(buffer, 0, n);
            }
            output.Flush(flushToDisk: true);
        }
        if (total != f.Size) throw Refuse(shown, $"'{f.Name}' is shorter than its manifest says");
        if (Convert.ToHexString(hash.GetHashAndReset()).ToLowerInvariant() != f.Sha256) throw Refuse(shown, $"'{f.Name}' is damaged (its checksum does not match)");
    }

    static void CheckSettings(string path, string shown)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw Refuse(shown, "its settings are not a settings file");
        }
        catch (JsonException) { throw Refuse(shown, "its settings are not readable"); }
    }

    /// <summary>The imported settings in place of the player's, in the file and in use.</summary>
    static bool PutSettings(World w, string? staged)
    {
        if (staged == null) return false;
        var settings = GameSettings.Of(w);
        var file = settings.File;
        string source = staged;
        if (file != null)
        {
            string temp = file.Path + ".new";
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file.Path))!);
            File.Copy(staged, temp, overwrite: true);
            File.Move(temp, file.Path, overwrite: true);
            source = file.Path;
        }
        foreach (var group in Enum.GetValues<SettingGroup>()) settings.ResetGroup(group);
        new SettingsFile(source).Load(settings, w.Log);
        settings.File = file;
        settings.MarkSaved();
        return true;
    }

    /// <summary>The imported replays in place of the player's (which the kept export holds).</summary>
    static int PutReplays(World w, string? staged)
    {
        if (ReplayLibrary.FolderOf(w) is not { } folder) return 0;
        string old = folder + ".replaced";
        TryDeleteFolder(old);
        if (Directory.Exists(folder)) Directory.Move(folder, old);
        int n = 0;
        if (staged != null && Directory.Exists(staged)) { Directory.Move(staged, folder); n = Directory.GetFiles(folder).Length; }
        TryDeleteFolder(old);
        return n;
    }

    // ------------------------------------------------------------------ files

    static ProfileTransferException Refuse(string shown, string why) => new($"'{shown}' cannot be imported: {why}. Nothing was changed.");

    /// <summary>A name from a file, cut and cleaned to be shown.</summary>
    static string Shown(string name)
    {
        var chars = name.Where(c => !char.IsControl(c)).Take(60).ToArray();
        return new string(chars);
    }

    static string CleanStaging(string profileFolder, string name)
    {
        string staging = Path.Combine(profileFolder, name);
        TryDeleteFolder(staging);
        Directory.CreateDirectory(staging);
        return staging;
    }

    static string FreePath(string path)
    {
        string stem = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path));
        for (int n = 2; File.Exists(path); n++) path = $"{stem}-{n}{Extension}";
        return path;
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static void TryDeleteFolder(string path)
    {
        try { if (Directory.Exists(path)) Directory.Delete(path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
