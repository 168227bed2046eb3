/*
 * Checks how AudioSource and AudioSystem start, mix, time and stop sounds, without a sound device.
 * Sources play through the static AudioSystem, which logs each play in Plays and passes it to its
 * Backend, here often a double that records the calls. Tests compare the log, the recorded calls
 * and IsPlaying, and move time on by running engine frames. The backend and the settings store are
 * static, so Dispose clears both after each test.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Runtime;
using Engine.Settings;

namespace Engine.Tests.Audio;

/// <summary>
/// Tests that set no Backend still read Plays and IsPlaying, as both work without a device.
/// </summary>
public class AudioSourceTests : EngineTest
{
    /// <summary>A device that remembers what it was asked to do.</summary>
    sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// A voice's number is its index in this list: the first sound started is voice 0, the
        /// second voice 1. The Stopped and Changed lists refer to these numbers.
        /// </summary>
        public readonly List<(int Voice, string Clip, float Volume, float Pitch, bool Loop)> Started = new();
        public readonly List<int> Stopped = new();
        public readonly List<(int Voice, float Volume)> Changed = new();
        public bool IsReady { get; set; } = true;
        public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
        {
            Started.Add((Started.Count, clip.Name, volume, pitch, loop));
            return Started.Count - 1;
        }
        public void Stop(int voice) => Stopped.Add(voice);
        public void Set(int voice, float volume, float pitch, float pan) => Changed.Add((voice, volume));
        /// <summary>
        /// The double never reports an end, so a sound that finishes in these tests was ended by
        /// the system's own count of its length.
        /// </summary>
        public bool IsPlaying(int voice) => true;
        public void Update() { }
        public void Shutdown() { }
    }

    /// <summary>
    /// Silent samples at 8000 a second: 0.5 s makes 4000 of them. Only the length matters here.
    /// </summary>
    static AudioClip Tone(string name, float seconds) => AudioClip.FromSamples(name, new float[(int)(seconds * 8000)], 8000);

    public override void Dispose()
    {
        // An engine reset keeps the backend, as the first test shows, so it has to be taken off by
        // hand or the next test would play into this one's double.
        AudioSystem.Backend = null;
        Prefs.Use(null);
        base.Dispose();
    }

    /// <summary>
    /// The clip may stay null for a source that only plays one-shots, as these bring their own
    /// clip.
    /// </summary>
    static AudioSource Source(AudioClip? clip = null) => new SceneObject("Speaker").AddComponent<AudioSource>().With(s => s.clip = clip);

    [Fact]
    public void A_reset_stops_every_voice_on_the_device_and_keeps_the_device()
    {
        var backend = new RecordingBackend();
        AudioSystem.Backend = backend;
        var looped = Source(Tone("hum", 1f));
        looped.loop = true;
        looped.Play();
        looped.PlayOneShot(Tone("blip", 0.5f));
        Frames(1);
        EngineLoop.Reset();
        // Sorted first, because the order in which a reset stops the voices is not part of the
        // rule.
        Assert.Equal(new[] { 0, 1 }, backend.Stopped.Order());
        Assert.Same(backend, AudioSystem.Backend);
        Assert.Equal(0, AudioSystem.PlayingCount);
    }

    [Fact]
    public void One_shots_at_two_pitches_overlap_as_two_plays()
    {
        var backend = new RecordingBackend();
        AudioSystem.Backend = backend;
        var clip = Tone("blip", 0.5f);
        var s = Source();
        s.pitch = 1f;
        s.PlayOneShot(clip);
        s.pitch = 1.5f;
        s.PlayOneShot(clip);

        Assert.Equal(2, AudioSystem.Plays.Count);
        // A play keeps the pitch it was started with: raising the source's pitch to 1.5 leaves the
        // first entry at 1.
        Assert.Equal(new[] { 1f, 1.5f }, AudioSystem.Plays.Select(p => p.Pitch));
        Assert.All(AudioSystem.Plays, p => Assert.Equal("blip", p.ClipName));
        Assert.Equal(2, backend.Started.Count);
        Assert.Empty(backend.Stopped); // the second did not cut the first
        Assert.Equal(2, AudioSystem.PlayingCount);
    }

    [Fact]
    public void Play_restarts_the_sources_own_sound_but_keeps_its_one_shots()
    {
        var backend = new RecordingBackend();
        AudioSystem.Backend = backend;
        var s = Source(Tone("main", 1f));
        s.PlayOneShot(Tone("shot", 1f));
        s.Play();
        s.Play();
        // The one-shot is voice 0, the first Play voice 1 and the second Play voice 2. Only voice
        // 1 is cut, so two sounds remain.
        Assert.Equal(new[] { 1 }, backend.Stopped); // the first Play's voice, not the one-shot's
        Assert.Equal(2, AudioSystem.PlayingCount);
    }

    /// <summary>
    /// The source volume is 0.8 in each row. The second gives 0.8 × 0.4 × 0.5 = 0.16; the third, in
    /// the music group, 0.8 × 0.25 × 0.5 = 0.1 and ignores the effects volume.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, AudioGroup.Effects, 0.8f)]
    [InlineData(0.5f, 1f, 0.4f, AudioGroup.Effects, 0.16f)]
    [InlineData(0.5f, 0.25f, 1f, AudioGroup.Music, 0.1f)]
    [InlineData(0f, 1f, 1f, AudioGroup.Effects, 0f)]
    public void Volume_is_source_times_group_times_master_from_the_settings(float master, float music, float effects, AudioGroup group, float expected)
    {
        var dir = Directory.CreateTempSubdirectory("audio-settings");
        try
        {
            Prefs.Use(SettingsStore.Open(Path.Combine(dir.FullName, "settings.json")));
            AudioSystem.MasterVolume = master;
            AudioSystem.MusicVolume = music;
            AudioSystem.EffectsVolume = effects;
            // The values come back from the file, not from memory.
            Prefs.Use(SettingsStore.Open(Path.Combine(dir.FullName, "settings.json")));
            var s = Source(Tone("x", 0.2f));
            s.volume = 0.8f;
            s.group = group;
            if (group == AudioGroup.Music) s.volume = 0.8f;
            s.Play();
            Assert.Equal(expected, AudioSystem.Plays[^1].Volume, 4);
        }
        finally
        {
            // Lets go of the store before its folder is deleted, even when an assert fails.
            Prefs.Use(null);
            dir.Delete(true);
        }
    }

    [Fact]
    public void Volumes_out_of_range_in_the_settings_fall_back_to_full_each_with_one_warning()
    {
        using var logs = new Engine.Logging.LogCapture();
        // Written straight to the settings by key, as a hand-edited file could hold them, and not
        // through AudioSystem's own volume properties.
        Prefs.SetFloat(AudioSystem.MasterKey, 7f);
        Prefs.SetFloat(AudioSystem.EffectsKey, float.NaN);
        Prefs.SetFloat(AudioSystem.MusicKey, -2f);
        Assert.Equal(1f, AudioSystem.MasterVolume);
        Assert.Equal(1f, AudioSystem.EffectsVolume);
        Assert.Equal(1f, AudioSystem.MusicVolume);
        // Read a second time on purpose: a warning on each read would bring the count below to
        // three.
        Assert.Equal(1f, AudioSystem.MusicVolume);
        // The NaN was refused when set; the other two are told once each however often read.
        Assert.Equal(2, logs.Warnings.Count(w => w.Contains("is not a volume")));
    }

    [Fact]
    public void A_stopped_source_is_silent_and_a_finished_sound_ends_with_its_length_and_pitch()
    {
        var backend = new RecordingBackend();
        AudioSystem.Backend = backend;
        var s = Source(Tone("tone", 0.5f));
        s.Play();
        s.PlayOneShot(s.clip);
        Assert.True(s.IsPlaying);
        s.Stop();
        Assert.False(s.IsPlaying);
        // Stop ends the source's one-shots too, where a second Play leaves them running.
        Assert.Equal(new[] { 0, 1 }, backend.Stopped.OrderBy(v => v));
        Assert.Equal(0, AudioSystem.PlayingCount);

        // 0.5 s at pitch 2 lasts 0.25 s: playing after 12 frames of 1/60, done after 18.
        s.pitch = 2f;
        s.Play();
        Frames(12);
        Assert.True(s.IsPlaying);
        Frames(6);
        // 18 frames are 0.3 s, past the 0.25 s, and the source ends although the double still
        // calls the voice playing.
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_looped_source_plays_until_stopped_and_follows_a_changed_volume_setting()
    {
        var backend = new RecordingBackend();
        AudioSystem.Backend = backend;
        var s = Source(Tone("loop", 0.1f));
        s.loop = true;
        s.group = AudioGroup.Music;
        s.Play();
        // One second is ten times the clip's 0.1 s, so only the loop can keep it playing.
        Frames(60);
        Assert.True(s.IsPlaying);
        Assert.True(AudioSystem.Plays[0].Loop);
        AudioSystem.MusicVolume = 0.5f;
        // The new setting reaches a voice already playing on the next frame, through the backend's
        // Set.
        Frames(1);
        Assert.Equal(0.5f, backend.Changed[^1].Volume, 4);
        // Switching the object off counts as a stop: the source falls silent and its voice 0 is
        // ended on the device.
        s.Owner.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Contains(0, backend.Stopped);
    }

    [Fact]
    public void Play_on_start_plays_once_in_the_first_frame_and_logs_the_frame()
    {
        var s = Source(Tone("intro", 1f));
        s.playOnStart = true;
        // Three frames, so that a source starting again on each frame would log more than one
        // play.
        Frames(3);
        var play = Assert.Single(AudioSystem.Plays);
        Assert.Equal(1, play.Frame);
        Assert.Equal("intro", play.ClipName);
    }

    [Fact]
    public void Without_a_device_nothing_is_heard_and_the_log_and_lengths_are_the_same()
    {
        // A backend that is set but not ready is handled as no device: the play is still logged
        // and timed.
        AudioSystem.Backend = new RecordingBackend { IsReady = false };
        Assert.False(AudioSystem.Audible);
        var s = Source(Tone("quiet", 0.5f));
        s.Play();
        Assert.Single(AudioSystem.Plays);
        Assert.True(s.IsPlaying);
        // 40 frames are about 0.67 s, longer than the 0.5 s clip.
        Frames(40);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_spatial_source_fades_with_distance_and_pans_to_its_side()
    {
        var listener = new SceneObject("Ears").AddComponent<AudioListener>();
        listener.Transform.Position = Vector3.Zero;
        var near = Source(Tone("n", 0.2f));
        near.spatialBlend = 1f;
        near.Transform.Position = new Vector3(1f, 0f, 0f);
        var far = Source(Tone("f", 0.2f));
        far.spatialBlend = 1f;
        far.minDistance = 2f;
        far.maxDistance = 12f;
        far.Transform.Position = new Vector3(-7f, 0f, 0f);
        near.Play();
        far.Play();
        Assert.Equal(1f, AudioSystem.Plays[0].Volume, 4);
        Assert.True(AudioSystem.Plays[0].Pan > 0.99f);
        // At distance 7, between 2 and 12, the volume is (12 - 7) / (12 - 2) = 0.5. The source
        // stands at negative x, to the listener's left, so its pan is near -1.
        Assert.Equal(0.5f, AudioSystem.Plays[1].Volume, 4);
        Assert.True(AudioSystem.Plays[1].Pan < -0.99f);
    }

    [Fact]
    public void Playing_allocates_nothing_once_warm()
    {
        var s = Source(Tone("warm", 0.05f));
        // One play and ten frames before measuring, so that first-use allocations and the end of a
        // sound are already behind.
        s.PlayOneShot(s.clip);
        Frames(10);
        var bytes = Allocations.Least(() =>
        {
            s.PlayOneShot(s.clip);
            s.pitch = 1.3f;
            s.PlayOneShot(s.clip);
            // The frame is part of the measured work, so updating the playing sounds must not
            // allocate either.
            EngineLoop.RunFrame(1f / 60f);
        });
        Assert.Equal(0, bytes);
    }
}

static class ComponentSetup
{
    /// <summary>
    /// Sets up an object inside an expression and hands it back. The action gets its argument by
    /// value, so this suits classes; changes to a struct would be lost.
    /// </summary>
    public static T With<T>(this T c, Action<T> set)
    {
        set(c);
        return c;
    }
}
