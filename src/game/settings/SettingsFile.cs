using System.Text;
using System.Text.Json;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The settings file, <c>settings.json</c>, apart from the profile: sections by group ("display", "sound", "controls",
/// "accessibility") holding the rows of <see cref="SettingRows"/> by the last part of their key, and "controls.keys"
/// holding each action's keys by name. Reading never fails: a value that is missing keeps its default, a bad or
/// unknown one falls back with one warning naming the key, and a file that is not JSON at all is moved aside (kept,
/// never overwritten) and the defaults used, with a notice for the player. Saving writes a new file beside the old
/// one and moves it over, so a crash mid-write leaves the old settings whole.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";
    const string KeysSection = "keys";

    public string Path { get; }

    public SettingsFile(string path) => Path = path;

    /// <summary>Reads the file into <paramref name="into"/> (a fresh settings object), warning about each bad key.</summary>
    public void Load(GameSettings into, Log log)
    {
        into.File = this;
        string text;
        try
        {
            if (!System.IO.File.Exists(Path)) return;
            text = System.IO.File.ReadAllText(Path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings: cannot read '{Path}' ({e.Message}); using the defaults.");
            return;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            SetAside(into, log, $"it is not readable ({e.Message})");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { SetAside(into, log, "it does not hold a settings object"); return; }
            Read(doc.RootElement, into, log);
        }
    }

    void SetAside(GameSettings into, Log log, string why)
    {
        string aside = Path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            for (int n = 1; System.IO.File.Exists(aside); n++) aside = aside.Split('~')[0] + "~" + n;
            System.IO.File.Move(Path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = Path + " (could not be moved: " + e.Message + ")"; }
        log.Warning($"Settings: '{Path}' was set aside because {why}; kept as '{aside}'. Using the defaults.");
        into.Notice = "Your settings file was damaged and has been set aside; the default settings are in use.";
    }

    static void Read(JsonElement root, GameSettings into, Log log)
    {
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Settings: '{section.Name}' is not a section; ignored.");
                continue;
            }
            foreach (var entry in section.Value.EnumerateObject())
            {
                string key = section.Name + "." + entry.Name;
                if (key == "controls." + KeysSection) { ReadKeys(entry.Value, into, log); continue; }
                var row = Find(key);
                if (row == null) { log.Warning($"Settings: unknown key '{key}' ignored."); continue; }
                if (Value(row, entry.Value) is { } v && into.Set(row.Id, v)) continue;
                log.Warning($"Settings: '{key}' has a bad value ({Shown(entry.Value)}); using the default, {row.Show(row.Default)}.");
            }
        }
    }

    static SettingRow? Find(string key)
    {
        foreach (var row in SettingRows.All) if (row.Key == key) return row;
        return null;
    }

    static int? Value(SettingRow row, JsonElement e)
    {
        switch (row.Kind)
        {
            case SettingKind.Toggle:
                return e.ValueKind switch { JsonValueKind.True => 1, JsonValueKind.False => 0, _ => null };
            case SettingKind.Percent:
                return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) ? n : null;
            default:
                if (e.ValueKind != JsonValueKind.String && e.ValueKind != JsonValueKind.Number) return null;
                string text = e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText();
                int i = Array.IndexOf(row.Choices!, text);
                return i >= 0 ? i : null;
        }
    }

    static string Shown(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }

    /// <summary>
    /// Every listed action's keys are read first and cleared together, then bound in order, so a swap the player made
    /// (Space to jump, W to fire) reads back. A list that cannot be bound leaves that action on its default keys. An
    /// action the file leaves out keeps its defaults except those the file binds elsewhere.
    /// </summary>
    static void ReadKeys(JsonElement keys, GameSettings into, Log log)
    {
        if (keys.ValueKind != JsonValueKind.Object) { log.Warning("Settings: 'controls.keys' is not a section; the default keys are used."); return; }
        var bindings = into.Bindings;
        var listed = new List<(RunAction action, string key, Key[] wanted)>();
        foreach (var entry in keys.EnumerateObject())
        {
            string key = "controls.keys." + entry.Name;
            int row = -1;
            for (int i = 0; i < ControlBindings.Table.Length; i++) if (ControlBindings.Table[i].FileName == entry.Name) row = i;
            if (row < 0) { log.Warning($"Settings: unknown key '{key}' ignored."); continue; }
            var action = ControlBindings.Table[row].Action;
            if (Parse(entry.Value, out var wanted, out string why)) listed.Add((action, key, wanted));
            else log.Warning($"Settings: '{key}' {why}; using the default keys, {bindings.Describe(action)}.");
        }
        foreach (var (action, _, _) in listed)
            for (int s = 0; s < ControlBindings.Slots; s++) bindings.TryBind(action, s, Key.None);
        // An action the file does not list (one added since it was written) keeps its defaults, but gives up any of
        // them the file gives to another action: the player's keys come first.
        foreach (var (_, _, wanted) in listed)
            foreach (var k in wanted)
                if (k != Key.None && bindings.ActionOf(k) is { } owner && !listed.Exists(l => l.action == owner))
                    for (int s = 0; s < ControlBindings.Slots; s++)
                        if (bindings.Get(owner, s) == k) bindings.TryBind(owner, s, Key.None);
        foreach (var (action, key, wanted) in listed)
        {
            string? refused = null;
            for (int s = 0; s < ControlBindings.Slots && refused == null; s++)
                if (wanted[s] != Key.None) refused = bindings.TryBind(action, s, wanted[s]);
            if (refused == null) continue;
            bindings.Reset(action);
            log.Warning($"Settings: '{key}' is refused ({refused}); using the default keys, {bindings.Describe(action)}.");
        }
    }

    /// <summary>A list of key names: keyboard keys fill an action's key slots, pad buttons its pad slots.</summary>
    static bool Parse(JsonElement list, out Key[] wanted, out string why)
    {
        why = "";
        wanted = new Key[ControlBindings.Slots];
        if (list.ValueKind != JsonValueKind.Array) { why = "is not a list of keys"; return false; }
        int keys = 0, pads = 0;
        foreach (var item in list.EnumerateArray())
        {
            string? name = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
            // Enum parsing takes numbers too; a key is named, never numbered.
            if (name == null || name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-'
                || !Enum.TryParse<Key>(name, out var k) || k is Key.None or Key.Count)
            { why = $"names a key there is not ({Shown(item)})"; return false; }
            if (ControlBindings.IsPad(k))
            {
                if (pads == ControlBindings.PadSlots) { why = "has too many pad buttons"; return false; }
                wanted[ControlBindings.KeySlots + pads++] = k;
            }
            else
            {
                if (keys == ControlBindings.KeySlots) { why = "has too many keys"; return false; }
                wanted[keys++] = k;
            }
        }
        return true;
    }

    /// <summary>Writes every setting (defaults too, so the file documents itself) and every action's keys.</summary>
    public void Save(GameSettings settings, Log log)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            string? open = null;
            foreach (var row in SettingRows.All)
            {
                int dot = row.Key.IndexOf('.');
                string section = row.Key[..dot], name = row.Key[(dot + 1)..];
                if (section != open)
                {
                    if (open == "controls") WriteKeys(w, settings.Bindings);
                    if (open != null) w.WriteEndObject();
                    w.WriteStartObject(section);
                    open = section;
                }
                int v = settings[row.Id];
                switch (row.Kind)
                {
                    case SettingKind.Toggle: w.WriteBoolean(name, v != 0); break;
                    case SettingKind.Percent: w.WriteNumber(name, v); break;
                    default: w.WriteString(name, row.Choices![v]); break;
                }
            }
            if (open == "controls") WriteKeys(w, settings.Bindings);
            if (open != null) w.WriteEndObject();
            w.WriteEndObject();
        }
        string temp = Path + ".new";
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                buffer.Position = 0;
                buffer.CopyTo(f);
                f.Flush(flushToDisk: true);
            }
            System.IO.File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings: could not save '{Path}' ({e.Message}); the changes last until the game closes.");
            try { System.IO.File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static void WriteKeys(Utf8JsonWriter w, ControlBindings bindings)
    {
        w.WriteStartObject(KeysSection);
        foreach (var (action, fileName, _, _) in ControlBindings.Table)
        {
            w.WriteStartArray(fileName);
            for (int s = 0; s < ControlBindings.Slots; s++)
                if (bindings.Get(action, s) is var k && k != Key.None) w.WriteStringValue(k.ToString());
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }
}
