using System.Buffers.Binary;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Records one run as it is played: the start state when the run scene is built, then every event into a byte buffer
/// made large enough up front that a run does not grow it, and a state hash every second. Noting an event or a hash
/// allocates nothing; a button clicked for the first time adds its path to the names.
/// </summary>
public sealed class ReplayRecorder
{
    byte[] buffer = new byte[ReplayTunables.StartBufferBytes];
    int length;
    uint[] hashes = new uint[ReplayTunables.StartHashes];
    int hashCount;
    readonly Dictionary<string, int> nameIndex = new(StringComparer.Ordinal);
    readonly Dictionary<Button, int> buttonIndex = new(ReferenceEqualityComparer.Instance);
    int lastTick;
    float lastTilt;
    bool tiltNoted;

    public readonly ReplayFile File;
    public int StartFrame { get; }
    /// <summary>Revivals counted in the world when the run began.</summary>
    public int RevivalsBefore { get; }

    public ReplayRecorder(World w, ReplayFlags flags, string dailyDate)
    {
        File = new ReplayFile
        {
            RecordedUtc = DateTime.UtcNow,
            Flags = flags,
            DailyDate = dailyDate,
            Random = w.Random.State,
            Clocks = w.Time.SaveClocks(),
            TimeScale = w.Time.TimeScale,
            Profile = w.Prefs.Entries(),
        };
        StartFrame = w.Time.FrameCount;
        RevivalsBefore = RunRecord.Of(w).Revivals;
    }

    /// <summary>Bytes of events so far.</summary>
    public int EventBytes => length;

    public void Note(int tick, ReplayAction action, bool bot)
    {
        Begin(tick, 1);
        buffer[length++] = (byte)((byte)action | (bot ? ReplayEvents.ByBot : 0));
    }

    public void NoteTilt(int tick, float x)
    {
        if (tiltNoted && BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(lastTilt)) return;
        tiltNoted = true;
        lastTilt = x;
        Begin(tick, 5);
        buffer[length++] = ReplayEvents.Tilt;
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length, 4), x);
        length += 4;
    }

    float lastClock = float.NaN;

    /// <summary>The time scale at a frame's start, noted when it differs from the last noted (the first is the file's).</summary>
    public void NoteClock(int tick, float scale)
    {
        if (float.IsNaN(lastClock)) lastClock = File.TimeScale;
        if (BitConverter.SingleToInt32Bits(scale) == BitConverter.SingleToInt32Bits(lastClock)) return;
        lastClock = scale;
        Begin(tick, 5);
        buffer[length++] = ReplayEvents.Clock;
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length, 4), scale);
        length += 4;
    }

    public void NoteClick(int tick, Button button, bool inPass, bool bot)
    {
        if (!buttonIndex.TryGetValue(button, out int index))
        {
            string path = Replay.PathOf(button.Object);
            if (!nameIndex.TryGetValue(path, out index)) { index = File.Names.Count; File.Names.Add(path); nameIndex[path] = index; }
            buttonIndex[button] = index;
        }
        Begin(tick, 6);
        buffer[length++] = inPass ? ReplayEvents.ClickInPass : (byte)(ReplayEvents.ClickByCode | (bot ? ReplayEvents.ByBot : 0));
        WriteVarint(index);
    }

    public void NoteHash(uint hash)
    {
        if (hashCount == hashes.Length) Array.Resize(ref hashes, hashes.Length * 2);
        hashes[hashCount++] = hash;
    }

    /// <summary>Starts the events and hashes over, keeping the buffers (a benchmark reuses one recorder).</summary>
    public void Rewind() { length = 0; hashCount = 0; lastTick = 0; tiltNoted = false; }

    /// <summary>Closes the recording at that many ticks with the run's outcome.</summary>
    public ReplayFile Finish(int ticks, int score, int coins, int revivals)
    {
        File.Ticks = ticks;
        File.Score = score;
        File.Coins = coins;
        File.Revivals = revivals;
        File.Events = buffer.AsSpan(0, length).ToArray();
        File.Hashes = hashes.AsSpan(0, Math.Min(hashCount, ticks / ReplayTunables.HashEveryTicks)).ToArray();
        return File;
    }

    void Begin(int tick, int payload)
    {
        if (length + payload + 5 > buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        WriteVarint(Math.Max(0, tick - lastTick));
        lastTick = Math.Max(lastTick, tick);
    }

    void WriteVarint(int v)
    {
        uint x = (uint)v;
        while (x >= 0x80) { buffer[length++] = (byte)(x | 0x80); x >>= 7; }
        buffer[length++] = (byte)x;
    }
}
