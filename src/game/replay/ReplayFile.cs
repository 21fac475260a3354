using System.Buffers.Binary;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Why a replay file cannot be played.</summary>
public enum ReplayFault { Damaged, OtherVersion }

/// <summary>A replay file that cannot be played: damaged, or recorded by another version of the game.</summary>
public sealed class ReplayFileException(ReplayFault fault, string message) : Exception(message)
{
    public ReplayFault Fault { get; } = fault;
}

/// <summary>Facts about a run a replay holds, shown in lists and checked by the playback.</summary>
[Flags]
public enum ReplayFlags : byte { None = 0, Daily = 1, NoObstacles = 2, NoPickups = 4, SlowerGame = 8, Autopilot = 16 }

/// <summary>
/// The version a replay must match to play: the game's version and a fingerprint of the builds of the game's rules
/// and engine (a replay of other rules would play wrong, so it is refused instead).
/// </summary>
public static class GameVersion
{
    public static readonly string Current = Make();

    static string Make()
    {
        var game = typeof(GameVersion).Assembly;
        string version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        int plus = version.IndexOf('+');
        if (plus >= 0) version = version[..plus];
        Span<byte> ids = stackalloc byte[32];
        game.ManifestModule.ModuleVersionId.TryWriteBytes(ids);
        typeof(World).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(ids[16..]);
        return $"{version} rules {Convert.ToHexString(SHA256.HashData(ids))[..12].ToLowerInvariant()}";
    }
}

/// <summary>
/// One recorded run: where it started (the random generator, the clocks, the profile), what the player did tick by
/// tick (an event stream), a state hash every second, and what came of it. Written and read here; the file ends with
/// a SHA-256 of everything before it, so any damage is found before a single tick is played.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>The file's first bytes.</summary>
    public static ReadOnlySpan<byte> Magic => "TNWKRPL1"u8;
    public const ushort FormatVersion = 1;

    public string Version = GameVersion.Current;
    public DateTime RecordedUtc;
    public ReplayFlags Flags;
    /// <summary>The daily run's date (yyyy-MM-dd), else empty.</summary>
    public string DailyDate = "";
    public (uint, uint, uint, uint) Random;
    public GameTime.Clocks Clocks;
    public float TimeScale = 1;
    /// <summary>The profile as the run began.</summary>
    public List<KeyValuePair<string, object>> Profile = new();
    /// <summary>The paths of the buttons clicked, indexed by the click events.</summary>
    public List<string> Names = new();
    /// <summary>The encoded events (<see cref="ReplayEvents"/>).</summary>
    public byte[] Events = [];
    /// <summary>The state hash at every <see cref="ReplayTunables.HashEveryTicks"/>-th tick.</summary>
    public uint[] Hashes = [];
    public int Ticks, Score, Coins, Revivals;

    public float Seconds => Ticks / (float)ReplayTunables.TicksPerSecond;
    public bool Revived => Revivals > 0;

    public byte[] ToBytes()
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(Version);
            w.Write(RecordedUtc.Ticks);
            w.Write((byte)Flags);
            w.Write(DailyDate);
            w.Write(Random.Item1); w.Write(Random.Item2); w.Write(Random.Item3); w.Write(Random.Item4);
            w.Write(Clocks.Now); w.Write(Clocks.RealNow); w.Write(Clocks.PhysicsDebt); w.Write(Clocks.FrameCount);
            w.Write(TimeScale);
            w.Write(Ticks); w.Write(Score); w.Write(Coins); w.Write(Revivals);
            w.Write7BitEncodedInt(Profile.Count);
            foreach (var (key, value) in Profile)
            {
                w.Write(key);
                if (value is int i) { w.Write((byte)0); w.Write(i); }
                else { w.Write((byte)1); w.Write(value as string ?? ""); }
            }
            w.Write7BitEncodedInt(Names.Count);
            foreach (var n in Names) w.Write(n);
            // Deflated: the steering repeats itself, and a minute shrinks to a few KiB.
            var packed = Pack(Events);
            w.Write7BitEncodedInt(Events.Length);
            w.Write7BitEncodedInt(packed.Length);
            w.Write(packed);
            w.Write7BitEncodedInt(Hashes.Length);
            foreach (var h in Hashes) w.Write(h);
        }
        var body = ms.ToArray();
        var all = new byte[body.Length + 32];
        body.CopyTo(all, 0);
        SHA256.HashData(body, all.AsSpan(body.Length));
        return all;
    }

    /// <summary>Reads a replay; throws <see cref="ReplayFileException"/> when it is damaged or of another version.</summary>
    public static ReplayFile FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Magic.Length + 32 || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFileException(ReplayFault.Damaged, "not a replay file");
        var body = bytes[..^32];
        Span<byte> sum = stackalloc byte[32];
        SHA256.HashData(body, sum);
        if (!sum.SequenceEqual(bytes[^32..])) throw new ReplayFileException(ReplayFault.Damaged, "the replay is damaged (its checksum does not match)");
        try
        {
            using var r = new BinaryReader(new MemoryStream(body.ToArray()), Encoding.UTF8);
            r.ReadBytes(Magic.Length);
            ushort format = r.ReadUInt16();
            if (format != FormatVersion) throw new ReplayFileException(ReplayFault.OtherVersion, $"the replay is of another format ({format}; this game reads {FormatVersion})");
            var f = new ReplayFile { Version = r.ReadString() };
            if (f.Version != GameVersion.Current)
                throw new ReplayFileException(ReplayFault.OtherVersion, $"the replay was recorded by another version of the game ({f.Version}; this is {GameVersion.Current})");
            f.RecordedUtc = new DateTime(r.ReadInt64(), DateTimeKind.Utc);
            f.Flags = (ReplayFlags)r.ReadByte();
            f.DailyDate = r.ReadString();
            f.Random = (r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32());
            f.Clocks = new GameTime.Clocks(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt32());
            f.TimeScale = r.ReadSingle();
            f.Ticks = r.ReadInt32(); f.Score = r.ReadInt32(); f.Coins = r.ReadInt32(); f.Revivals = r.ReadInt32();
            if (f.Ticks < 0 || f.Ticks > ReplayTunables.MaxTicks) throw Bad("its length is out of range");
            int profile = Count(r, body.Length);
            for (int i = 0; i < profile; i++)
            {
                string key = r.ReadString();
                byte kind = r.ReadByte();
                f.Profile.Add(new(key, kind switch { 0 => r.ReadInt32(), 1 => r.ReadString(), _ => throw Bad("a profile value of an unknown kind") }));
            }
            int names = Count(r, body.Length);
            for (int i = 0; i < names; i++) f.Names.Add(r.ReadString());
            int events = r.Read7BitEncodedInt();
            if (events < 0 || events > ReplayTunables.MaxFileBytes) throw Bad("a count is out of range");
            int packed = Count(r, body.Length);
            var packedBytes = r.ReadBytes(packed);
            if (packedBytes.Length != packed) throw Bad("its events are cut short");
            f.Events = Unpack(packedBytes, events);
            int hashes = Count(r, body.Length);
            if (hashes != f.Ticks / ReplayTunables.HashEveryTicks) throw Bad("its hashes do not cover its length");
            f.Hashes = new uint[hashes];
            for (int i = 0; i < hashes; i++) f.Hashes[i] = r.ReadUInt32();
            if (r.BaseStream.Position != body.Length) throw Bad("it has bytes after its end");
            ReplayEvents.Validate(f);
            return f;
        }
        catch (EndOfStreamException) { throw Bad("it is cut short"); }
        catch (FormatException e) { throw Bad(e.Message); }
    }

    static byte[] Pack(byte[] raw)
    {
        var ms = new MemoryStream();
        using (var z = new System.IO.Compression.DeflateStream(ms, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        return ms.ToArray();
    }

    static byte[] Unpack(byte[] packed, int length)
    {
        var raw = new byte[length];
        try
        {
            using var z = new System.IO.Compression.DeflateStream(new MemoryStream(packed), System.IO.Compression.CompressionMode.Decompress);
            z.ReadExactly(raw);
            if (z.ReadByte() != -1) throw Bad("its events are longer than it says");
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException) { throw Bad("its events cannot be unpacked"); }
        return raw;
    }

    static int Count(BinaryReader r, int limit)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > limit) throw Bad("a count is out of range");
        return n;
    }

    static ReplayFileException Bad(string why) => new(ReplayFault.Damaged, "the replay is damaged: " + why);

    /// <summary>Reads a replay file from disk (size-checked before it is read).</summary>
    public static ReplayFile Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"no replay at '{path}'", path);
        if (info.Length > ReplayTunables.MaxFileBytes) throw new ReplayFileException(ReplayFault.Damaged, "the replay is damaged: it is far too large");
        return FromBytes(File.ReadAllBytes(path));
    }

    /// <summary>Writes the file beside its place and moves it over, so a crash never leaves half a replay.</summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + ".new";
        using (var s = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            s.Write(ToBytes());
            s.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}

/// <summary>
/// The event stream: each event is the ticks since the previous event (7-bit varint), a code, and its payload.
/// Codes below <see cref="Tilt"/> are <see cref="ReplayAction"/>s; a tilt carries its float; a click the index of
/// the button's path, clicked in the widget pass or by code.
/// </summary>
public static class ReplayEvents
{
    public const byte Tilt = 0x40, ClickInPass = 0x41, ClickByCode = 0x42;
    /// <summary>The time scale a frame started with, when something outside the run changed it (a full-screen ad
    /// holding the clock, then giving it back); its value travels in <see cref="Event.Tilt"/>.</summary>
    public const byte Clock = 0x43;
    /// <summary>Set on an action or a click by code that the autopilot made (played back where the autopilot runs).</summary>
    public const byte ByBot = 0x80;

    /// <summary>One event; <see cref="Code"/> without <see cref="ByBot"/>, which <see cref="Bot"/> carries.</summary>
    public readonly record struct Event(int Tick, byte Code, float Tilt, int Name, bool Bot = false);

    /// <summary>Checks every event decodes, in order and in range; throws FormatException otherwise.</summary>
    public static void Validate(ReplayFile f)
    {
        int at = 0, tick = 0;
        while (Next(f.Events, ref at, ref tick, out var e))
        {
            if (e.Tick > f.Ticks) throw new FormatException("an event lies past its end");
            if (e.Code is ClickInPass or ClickByCode && (uint)e.Name >= (uint)f.Names.Count) throw new FormatException("a click names no button");
        }
    }

    /// <summary>Decodes the event at <paramref name="at"/>; false at the end of the stream.</summary>
    public static bool Next(byte[] events, ref int at, ref int tick, out Event e)
    {
        e = default;
        if (at >= events.Length) return false;
        int delta = ReadVarint(events, ref at);
        tick = checked(tick + delta);
        if (at >= events.Length) throw new FormatException("an event is cut short");
        byte code = events[at++];
        bool bot = (code & ByBot) != 0;
        code &= unchecked((byte)~ByBot);
        if (bot && code is not (< Tilt or ClickByCode)) throw new FormatException($"an event of unknown code {code | ByBot}");
        if (code < Tilt)
        {
            if (code > (byte)ReplayAction.FocusLost) throw new FormatException($"an event of unknown code {code}");
            e = new Event(tick, code, 0, 0, bot);
        }
        else if (code is Tilt or Clock)
        {
            if (at + 4 > events.Length) throw new FormatException("a tilt is cut short");
            e = new Event(tick, code, BinaryPrimitives.ReadSingleLittleEndian(events.AsSpan(at, 4)), 0);
            at += 4;
        }
        else if (code is ClickInPass or ClickByCode) e = new Event(tick, code, 0, ReadVarint(events, ref at), bot);
        else throw new FormatException($"an event of unknown code {code}");
        return true;
    }

    static int ReadVarint(byte[] b, ref int at)
    {
        int value = 0, shift = 0;
        while (true)
        {
            if (at >= b.Length || shift > 28) throw new FormatException("a number is cut short");
            byte x = b[at++];
            value |= (x & 0x7F) << shift;
            if ((x & 0x80) == 0) break;
            shift += 7;
        }
        if (value < 0) throw new FormatException("a number is out of range");
        return value;
    }
}
