namespace Tarnwick.Platform;

/// <summary>A sound source on an object: a sound name from the content, volume, pitch and loop.</summary>
public sealed class SoundSource : Component
{
    float volume = 1f, pitch = 1f;
    public string Sound = "";
    public bool Loop;
    public bool PlayWhenCreated;
    public bool IsPlaying { get; internal set; }
    internal double startedAt;
    [EngineState] internal object? hostVoice; // the output's handle for a playing voice

    public float Volume { get => volume; set { volume = Math.Clamp(value, 0f, 1f); if (IsPlaying) World.Audio.Changed(this); } }
    public float Pitch { get => pitch; set { pitch = value; if (IsPlaying) World.Audio.Changed(this); } }

    public void Play()
    {
        if (owner == null || !Object.ActiveInHierarchy) return;
        startedAt = World.Time.realNow;
        IsPlaying = true;
        World.Audio.Play(this);
    }

    public void PlayOneShot(string sound, float volumeScale = 1f) => World.Audio.PlayOneShot(this, sound, volumeScale);

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        World.Audio.Stop(this);
    }

    protected internal override void OnLiveChanged(bool live)
    {
        if (live && PlayWhenCreated && !IsPlaying) Play();
        else if (!live && IsPlaying) { IsPlaying = false; owner?.World.Audio.Stop(this); }
    }
}

public readonly record struct SoundPlay(string Sound, string ObjectName, float Volume, float Pitch, bool Loop, double RealTime);

/// <summary>Where plays go. The desktop host synthesises and mixes them; headless runs record them.</summary>
public abstract class AudioOutput
{
    /// <summary>Overall volume from 0 (silent) to 1; the sound settings set it.</summary>
    public float MasterVolume { get; set; } = 1f;
    /// <summary>Volumes from 0 to 1 of the music and of every other sound, multiplying each source's own.</summary>
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Sounds named "music" (or "music..." for more pieces) are music; everything else is an effect.</summary>
    public static bool IsMusic(string sound) => sound.StartsWith("music", StringComparison.Ordinal);

    /// <summary>The music or effects volume that applies to a sound.</summary>
    public float Gain(string sound) => Math.Clamp(IsMusic(sound) ? MusicVolume : EffectsVolume, 0f, 1f);
    public abstract void Play(SoundSource source);
    public abstract void PlayOneShot(SoundSource source, string sound, float volumeScale);
    public abstract void Stop(SoundSource source);
    public virtual void Changed(SoundSource source) { }
    /// <summary>Lets the host mark one-shot and non-looping sources as finished.</summary>
    public virtual void Update() { }
}

/// <summary>Headless output: every play recorded, for tests; a long run keeps the latest <see cref="MemoryLimit"/>.</summary>
public sealed class RecordingAudio : AudioOutput
{
    public readonly List<SoundPlay> Plays = new();
    /// <summary>Plays kept; past it the oldest quarter goes (a bot left running for hours would grow without end).</summary>
    public int MemoryLimit { get; set; } = 20_000;
    public override void Play(SoundSource s) =>
        Record(new SoundPlay(s.Sound, s.Object.Name, s.Volume * Gain(s.Sound), s.Pitch, s.Loop, s.World.Time.realNow));
    public override void PlayOneShot(SoundSource s, string sound, float volumeScale) =>
        Record(new SoundPlay(sound, s.Object.Name, s.Volume * volumeScale * Gain(sound), s.Pitch, false, s.World.Time.realNow));

    void Record(in SoundPlay play)
    {
        if (Plays.Count >= MemoryLimit) Plays.RemoveRange(0, Math.Max(1, MemoryLimit / 4));
        Plays.Add(play);
    }
    public override void Stop(SoundSource s) { }
    public int Count(string sound) { int n = 0; foreach (var p in Plays) if (p.Sound == sound) n++; return n; }
}
