namespace Tarnwick.Platform;

/// <summary>
/// Which of the player's two sound switches a source answers to: music (the menu and run figures) or effects
/// (everything else). The output scales each source by its group's volume, so a switch reaches every sound.
/// </summary>
public enum SoundGroup : byte { Effects, Music }

/// <summary>A sound source on an object: a sound name from the content, volume, pitch and loop.</summary>
public sealed class SoundSource : Component
{
    float volume = 1f, pitch = 1f;
    public string Sound = "";
    public SoundGroup Group;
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

/// <summary>One recorded play; <see cref="Volume"/> is what the mixer got (the source's volume times its group's).</summary>
public readonly record struct SoundPlay(string Sound, string ObjectName, float Volume, float Pitch, bool Loop, double RealTime);

/// <summary>Where plays go. The desktop host synthesises and mixes them; headless runs record them.</summary>
public abstract class AudioOutput
{
    /// <summary>Overall volume from 0 (silent) to 1; the sound settings set it.</summary>
    public float MasterVolume { get; set; } = 1f;

    readonly float[] groupVolumes = [1f, 1f];

    /// <summary>The volume, 0 to 1, that every source of the group is scaled by.</summary>
    public float GroupVolume(SoundGroup group) => groupVolumes[(int)group];

    /// <summary>Scales every source of the group, those playing now included.</summary>
    public void SetGroupVolume(SoundGroup group, float volume)
    {
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        if (groupVolumes[(int)group] == volume) return;
        groupVolumes[(int)group] = volume;
        GroupChanged(group);
    }

    /// <summary>What the mixer gets for a source before the master volume: its own volume times its group's.</summary>
    public float Audible(SoundSource source) => source.Volume * groupVolumes[(int)source.Group];

    /// <summary>Lets the host re-level the voices of a group whose volume changed.</summary>
    protected virtual void GroupChanged(SoundGroup group) { }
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
        Record(new SoundPlay(s.Sound, s.Object.Name, Audible(s), s.Pitch, s.Loop, s.World.Time.realNow));
    public override void PlayOneShot(SoundSource s, string sound, float volumeScale) =>
        Record(new SoundPlay(sound, s.Object.Name, Audible(s) * volumeScale, s.Pitch, false, s.World.Time.realNow));

    void Record(in SoundPlay play)
    {
        if (Plays.Count >= MemoryLimit) Plays.RemoveRange(0, Math.Max(1, MemoryLimit / 4));
        Plays.Add(play);
    }
    public override void Stop(SoundSource s) { }
    public int Count(string sound) { int n = 0; foreach (var p in Plays) if (p.Sound == sound) n++; return n; }
}
