using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// The engine's audio output on the desktop: the sound bank synthesised at start-up and played through raylib.
/// One-shots and plain plays use a small pool of aliases per sound (so a sound can overlap itself); looping sources
/// stream their own copy so the loop point is seamless. With no sound device everything still runs, in silence, and
/// sources still finish after their sound's length.
/// </summary>
public sealed unsafe class SynthAudio : AudioOutput, IDisposable
{
    /// <summary>How many copies of one sound can sound at once; a further play takes over the oldest.</summary>
    public const int VoicesPerSound = 6;
    const float MinPitch = 0.05f, MaxPitch = 4f;
    static readonly byte[] WavType = ".wav\0"u8.ToArray();

    sealed class Clip
    {
        public required string Name;
        public float Seconds;
        public Sound Sound;
        public Sound[] Aliases = [];
        public int[] AliasOwner = [];
        public int Next;
        public byte* Wav;
        public int WavBytes;
    }

    sealed class Voice
    {
        public Clip? Clip;
        public int Id;
        public int Alias = -1;
        public bool Streamed;
        public Music Music;
        public double EndsAt;
    }

    readonly Log log;
    readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    /// <summary>Sounds playing at once before the voice lists grow: a run's loops, its footsteps and a few shots.</summary>
    const int VoicesAtOnce = 32;
    readonly Dictionary<SoundSource, Voice> voices = new(VoicesAtOnce);
    // A voice is kept for the next play once its sound has stopped (a run plays a sound every second or so), and
    // the first ones are made with the output.
    readonly Stack<Voice> spareVoices = new(VoicesAtOnce);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    readonly List<SoundSource> finished = new(VoicesAtOnce);
    readonly Func<double> clock;
    int nextId;
    float appliedMaster = -1;
    bool disposed;

    /// <summary>Whether a sound device is playing what we send; false means silence.</summary>
    public bool HasDevice { get; }
    public IReadOnlyCollection<string> SoundNames => clips.Keys;

    /// <summary>Synthesises the bank and, when <paramref name="useDevice"/> is set, opens the sound device.</summary>
    public SynthAudio(Log log, bool useDevice) : this(log, useDevice, StopwatchClock()) { }

    /// <summary>With a clock of our own in seconds (tests).</summary>
    internal SynthAudio(Log log, bool useDevice, Func<double> clock)
    {
        this.log = log;
        this.clock = clock;
        for (int i = 0; i < VoicesAtOnce; i++) spareVoices.Push(new Voice());
        if (useDevice)
        {
            Raylib.InitAudioDevice();
            HasDevice = Raylib.IsAudioDeviceReady();
            if (!HasDevice) log.Warning("No sound device: the game runs silently.");
        }
        foreach (var name in SoundBank.Names) Load(name);
        if (HasDevice) log.Info($"Sound device open; {clips.Count} sounds synthesised.");
    }

    void Load(string name)
    {
        var samples = SoundBank.Synthesize(name);
        if (samples == null) return;
        var clip = new Clip { Name = name, Seconds = (float)samples.Length / SoundBank.SampleRate };
        clips[name] = clip;
        if (!HasDevice) return;
        var pcm = SoundBank.ToPcm16(samples);
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundBank.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            clip.Sound = Raylib.LoadSoundFromWave(wave);
        }
        clip.Aliases = new Sound[VoicesPerSound];
        clip.AliasOwner = new int[VoicesPerSound];
        for (int i = 0; i < VoicesPerSound; i++) clip.Aliases[i] = Raylib.LoadSoundAlias(clip.Sound);
        // Streams read their file while they play, so the bytes live in native memory until we close.
        var wav = SoundBank.ToWav(pcm);
        clip.Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(clip.Wav, wav.Length));
        clip.WavBytes = wav.Length;
    }

    static Func<double> StopwatchClock()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }

    double Now => clock();

    Clip? Find(string name)
    {
        if (clips.TryGetValue(name, out var clip)) return clip;
        if (warned.Add(name)) log.Warning($"No sound named '{name}'; it stays silent.");
        return null;
    }

    static float Pitch(float p) => float.IsFinite(p) ? Math.Clamp(p, MinPitch, MaxPitch) : 1f;

    public override void Play(SoundSource source)
    {
        Stop(source);
        var clip = Find(source.Sound);
        var voice = spareVoices.Count > 0 ? spareVoices.Pop() : new Voice();
        (voice.Clip, voice.Id, voice.Alias, voice.Streamed, voice.Music, voice.EndsAt) = (clip, ++nextId, -1, false, default, 0);
        voices[source] = voice;
        float pitch = Pitch(source.Pitch);
        if (clip == null) { voice.EndsAt = Now; return; }
        voice.EndsAt = source.Loop ? double.PositiveInfinity : Now + clip.Seconds / pitch;
        if (!HasDevice) return;
        if (source.Loop)
        {
            voice.Streamed = true;
            fixed (byte* type = WavType) voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, clip.Wav, clip.WavBytes);
            voice.Music.Looping = true;
            Raylib.SetMusicVolume(voice.Music, Audible(source));
            Raylib.SetMusicPitch(voice.Music, pitch);
            Raylib.PlayMusicStream(voice.Music);
        }
        else voice.Alias = StartAlias(clip, voice.Id, Audible(source), pitch);
    }

    int StartAlias(Clip clip, int owner, float volume, float pitch)
    {
        int i = clip.Next;
        clip.Next = (i + 1) % clip.Aliases.Length;
        var alias = clip.Aliases[i];
        clip.AliasOwner[i] = owner;
        Raylib.StopSound(alias);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        return i;
    }

    public override void PlayOneShot(SoundSource source, string sound, float volumeScale)
    {
        var clip = Find(sound);
        if (clip == null || !HasDevice) return;
        StartAlias(clip, 0, Math.Clamp(Audible(source) * volumeScale, 0f, 1f), Pitch(source.Pitch));
    }

    public override void Stop(SoundSource source)
    {
        if (!voices.Remove(source, out var voice)) return;
        spareVoices.Push(voice);
        if (!HasDevice || voice.Clip == null) return;
        if (voice.Streamed) { Raylib.StopMusicStream(voice.Music); Raylib.UnloadMusicStream(voice.Music); }
        else if (voice.Alias >= 0 && voice.Clip.AliasOwner[voice.Alias] == voice.Id) Raylib.StopSound(voice.Clip.Aliases[voice.Alias]);
    }

    public override void Changed(SoundSource source)
    {
        if (!voices.TryGetValue(source, out var voice) || voice.Clip == null) return;
        float pitch = Pitch(source.Pitch);
        if (!HasDevice) return;
        if (voice.Streamed) { Raylib.SetMusicVolume(voice.Music, Audible(source)); Raylib.SetMusicPitch(voice.Music, pitch); }
        else if (voice.Alias >= 0 && voice.Clip.AliasOwner[voice.Alias] == voice.Id)
        {
            var alias = voice.Clip.Aliases[voice.Alias];
            Raylib.SetSoundVolume(alias, Audible(source));
            Raylib.SetSoundPitch(alias, pitch);
        }
    }

    protected override void GroupChanged(SoundGroup group)
    {
        foreach (var source in voices.Keys) if (source.Group == group) Changed(source);
    }

    /// <summary>Once a frame: feeds the streams, applies the master volume and finishes sources whose sound ended.</summary>
    public override void Update()
    {
        if (HasDevice && appliedMaster != MasterVolume)
        {
            appliedMaster = MasterVolume;
            Raylib.SetMasterVolume(Math.Clamp(MasterVolume, 0f, 1f));
        }
        double now = Now;
        finished.Clear();
        foreach (var (source, voice) in voices)
        {
            if (voice.Streamed) { Raylib.UpdateMusicStream(voice.Music); continue; }
            bool over = HasDevice && voice.Clip != null && voice.Alias >= 0
                ? voice.Clip.AliasOwner[voice.Alias] != voice.Id || !Raylib.IsSoundPlaying(voice.Clip.Aliases[voice.Alias])
                : now >= voice.EndsAt;
            if (over) finished.Add(source);
        }
        // Stop() reports back to us and leaves the source not playing, as a finished sound should.
        for (int i = 0; i < finished.Count; i++) finished[i].Stop();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var voice in voices.Values)
            if (HasDevice && voice.Streamed) { Raylib.StopMusicStream(voice.Music); Raylib.UnloadMusicStream(voice.Music); }
        voices.Clear();
        if (!HasDevice) return;
        foreach (var clip in clips.Values)
        {
            foreach (var a in clip.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(clip.Sound);
            NativeMemory.Free(clip.Wav);
        }
        Raylib.CloseAudioDevice();
    }
}
