/*
 * Checks the synthesized sounds as raw samples and as WAV bytes, then checks how SynthAudio keeps
 * track of playing sources when it has no device. The sample tests call SoundBank directly and
 * need no world. The playback tests share the nested Rig, whose clock is a plain field that the
 * test sets by hand. A test there plays a source, moves the clock on, calls Update and then reads
 * IsPlaying, so no real time passes.
 */
using Tarnwick.Desktop.Audio;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

public class SoundTests
{
    public static TheoryData<string> Names() => new(SoundBank.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_named_sound_is_made_audible_and_the_same_every_time(string name)
    {
        var a = SoundBank.Synthesize(name)!;
        Assert.NotNull(a);
        // Lengths are counted in samples, so dividing the rate by 50 sets a floor of 20 ms, and
        // ten times the rate a ceiling of 10 seconds.
        Assert.InRange(a.Length, SoundBank.SampleRate / 50, SoundBank.SampleRate * 10);
        float peak = 0;
        foreach (var v in a) { Assert.True(float.IsFinite(v)); peak = MathF.Max(peak, MathF.Abs(v)); }
        Assert.InRange(peak, 0.3f, 1f);
        // Two syntheses must match sample for sample, so any noise in a sound has to come out the
        // same on each call.
        Assert.Equal(a, SoundBank.Synthesize(name));
    }

    [Theory]
    [InlineData("music", SoundBank.MusicLoopSeconds)]
    [InlineData("menumusic", SoundBank.MenuMusicLoopSeconds)]
    public void The_music_loops_without_a_jump_at_the_seam(string name, float loopSeconds)
    {
        var m = SoundBank.Synthesize(name)!;
        Assert.Equal((int)(loopSeconds * SoundBank.SampleRate), m.Length);
        float typicalStep = 0;
        // The steepest step between neighbouring samples is the yardstick for the seam, where
        // playback goes from the last sample to the first. If the steepest is 0.2, a seam from 0.5
        // to 0.1 steps 0.4 and fails.
        for (int i = 1; i < m.Length; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(m[i] - m[i - 1]));
        Assert.True(MathF.Abs(m[0] - m[^1]) <= typicalStep, "the loop point steps further than any sample inside the loop");
    }

    [Fact]
    public void Unknown_names_have_no_sound_and_the_wav_wrapper_is_well_formed()
    {
        Assert.Null(SoundBank.Synthesize("kazoo"));
        Assert.False(SoundBank.IsKnown("kazoo"));
        Assert.Equal(SoundBank.Names.Length, new HashSet<string>(SoundBank.Names).Count);
        var wav = SoundBank.ToWav(new short[] { 1, -1, 300 });
        // A 44-byte header is followed by three 16-bit samples of two bytes each.
        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(SoundBank.SampleRate, BitConverter.ToInt32(wav, 24));
    }

    sealed class Rig
    {
        public double Now;
        public readonly World World = new();
        public readonly SynthAudio Audio;
        /// <summary>
        /// The clock is handed over as a lambda that reads the field, so a later change to Now is
        /// seen without rebuilding the audio.
        /// </summary>
        public Rig() { Audio = new SynthAudio(World.Log, useDevice: false, () => Now); World.Audio = Audio; }
        public SoundSource Source(string sound, bool loop = false, float pitch = 1) =>
            World.CreateObject("Speaker").Add(new SoundSource { Sound = sound, Loop = loop, Pitch = pitch });
    }

    [Fact]
    public void Without_a_device_sources_still_finish_after_their_sound_and_pitch_shortens_it()
    {
        var rig = new Rig();
        float seconds = SoundBank.Synthesize("coin")!.Length / (float)SoundBank.SampleRate;
        var normal = rig.Source("coin");
        var fast = rig.Source("coin", pitch: 2);
        normal.Play(); fast.Play();
        // At 0.6 of the sound's length the source at pitch 2 is past its end, which falls at 0.5,
        // while the normal one has 0.4 left.
        rig.Now = seconds * 0.6; rig.Audio.Update();
        Assert.True(normal.IsPlaying);
        Assert.False(fast.IsPlaying);
        rig.Now = seconds + 0.01; rig.Audio.Update();
        Assert.False(normal.IsPlaying);
    }

    [Fact]
    public void A_loop_plays_until_stopped()
    {
        var rig = new Rig();
        var music = rig.Source("music", loop: true);
        music.Play();
        rig.Now = 1000; rig.Audio.Update();
        Assert.True(music.IsPlaying);
        music.Stop();
        rig.Audio.Update();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void An_unknown_sound_is_silent_with_one_warning_and_finishes_at_once()
    {
        var rig = new Rig();
        var s = rig.Source("kazoo");
        s.Play();
        s.PlayOneShot("kazoo");
        rig.Audio.Update();
        s.Play();
        // Three plays of the name, one of them after an Update, must leave a single warning in the
        // log.
        Assert.Equal(1, rig.World.Log.Count("No sound named 'kazoo'"));
        rig.Audio.Update();
        Assert.False(s.IsPlaying);
    }
}
