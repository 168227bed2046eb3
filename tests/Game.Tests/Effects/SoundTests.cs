/*
 * Checks the sounds themselves and the code that plays them, by number instead of by ear. One
 * group of tests fetches a clip by name or renders one with Synth, then measures its samples with
 * SoundAnalysis against fixed limits. The other group calls the play methods, moves time on with
 * Frames (16 frames to a second) and reads what AudioSystem.Plays recorded. The click measure is
 * itself tested on deliberately spoiled tones, and the other click assertions lean on that result.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Scenes;
using Game.Core;
using Game.Effects;

namespace Game.Tests.Effects;

public class SoundTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the sounds are registered again before
    /// each one and can be fetched by name.
    /// </summary>
    public SoundTests() => GameSounds.Register();

    /// <summary>
    /// Each row is one run of the theory below, so a sound is held to these limits only if it has a
    /// row here. The loudness is the target that the theory allows to be missed by 4 dB downwards
    /// but only 0.5 dB upwards.
    /// </summary>
    public static TheoryData<string, float, float, float> Effects => new()
    {
        // name, shortest and longest length (s), loudness of its loudest 50 ms (dBFS)
        { GameSounds.Board, 0.05f, 0.3f, GameSounds.SmallLoudness },
        { GameSounds.CabinAdded, 0.2f, 1f, GameSounds.EventLoudness },
        { GameSounds.Hit, 0.1f, 0.5f, GameSounds.EventLoudness },
        { GameSounds.Shatter, 0.2f, 0.8f, GameSounds.EventLoudness },
        { GameSounds.Split, 0.1f, 0.6f, GameSounds.EventLoudness },
        { GameSounds.Patter, 0.02f, 0.15f, GameSounds.TinyLoudness },
        { GameSounds.Win, 0.6f, 2f, GameSounds.EventLoudness },
        { GameSounds.Fail, 0.5f, 2f, GameSounds.EventLoudness },
        { GameSounds.Click, 0.01f, 0.1f, GameSounds.TinyLoudness },
        { GameSounds.Crash, 0.4f, 1f, GameSounds.EventLoudness },
        { GameSounds.Star, 0.2f, 0.8f, GameSounds.SmallLoudness },
        { GameSounds.Go, 0.1f, 0.3f, GameSounds.SmallLoudness },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_are_short_speak_at_once_sit_at_their_loudness_and_never_click(string name, float minSeconds, float maxSeconds, float loudness)
    {
        var clip = AudioClips.Get(name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        var a = new SoundAnalysis(clip.Samples, clip.SampleRate);
        // Heard at its level, unless the peak would leave too little room for overlapping sounds (a shatter's splinters).
        Assert.InRange(a.LoudestDb, loudness - 4f, loudness + 0.5f);
        // The lower bound catches a nearly silent clip; the upper one leaves headroom, since two
        // sounds at 0.61 can already pass full scale when their peaks meet.
        Assert.InRange(a.Peak, 0.2f, 0.61f);
        // The answer to an event is heard within a few milliseconds, well inside the 100 ms a player notices.
        Assert.InRange(a.Onset, 0f, 0.012f);
        Assert.True(Math.Abs(a.Offset) < 1e-3f, $"{name}: offset {a.Offset}");
        Assert.True(a.StartLevel < 0.01f, $"{name} starts at {a.StartLevel:P1} of its peak");
        // At 44100 Hz the tail is the last 88 samples, and −60 dB means their RMS is below a
        // thousandth of the peak.
        Assert.True(a.TailDb < -60f, $"{name} ends at {a.TailDb:F0} dB: cut off while sounding");
        // The first 5 ms are left out, five windows of 1 ms, because an effect's own strike is as
        // bright as a click. Each later window is compared with about 20 windows on either side.
        var click = a.WorstClick(0.02f, wrap: false, out var at, attack: 0.005f);
        Assert.True(click < SoundAnalysis.ClickDb, $"{name}: a click of {click:F1} dB at {at:F3} s");
        // Soft: little hiss above 10 kHz.
        Assert.True(a.EnergyAbove(10000f) < 0.05f, $"{name}: {a.EnergyAbove(10000f):P1} of its energy above 10 kHz");
    }

    [Fact]
    public void The_click_measure_hears_cuts_steps_spikes_and_dropouts_and_not_a_faded_note()
    {
        const int rate = 44100;
        // Builds a test tone and lets the caller damage it through spoil. The silence after the
        // tone matters: it gives the measure windows past the end, where an abrupt cut shows up.
        static short[] Tone(float seconds, Action<float[]>? spoil = null)
        {
            // 440 Hz at half scale, 5 ms in, then silence for 0.1 s.
            var f = new float[(int)((seconds + 0.1f) * rate)];
            var n = (int)(seconds * rate);
            // The gain climbs from 0 to 1 over about 220 samples, so the start adds no click of
            // its own. There is no matching fade at the end: the tone stops wherever the sine
            // happens to be.
            for (var i = 0; i < n; i++) f[i] = 0.5f * Math.Min(1f, i / (0.005f * rate)) * MathF.Sin(MathF.Tau * 440f * i / rate);
            // The damage is done on the float samples, before clamping and rounding to 16 bits, so
            // an added step or spike cannot overflow a short.
            spoil?.Invoke(f);
            return f.Select(x => (short)Math.Round(Math.Clamp(x, -1f, 1f) * 32767)).ToArray();
        }
        // 0.2 s holds 88 whole cycles of 440 Hz, and 1/1760 s is a further quarter cycle, so the
        // tone stops at its crest, near 0.5, and drops straight to silence.
        var cutAtPeak = 0.2f + 1f / 1760f;
        var cases = new (string What, short[] Pcm, bool Clicks)[]
        {
            ("cut at a crest", Tone(cutAtPeak), true),
            ("a step", Tone(0.3f, f => { for (var i = rate / 10; i < rate * 3 / 10; i++) f[i] += 0.1f; }), true),
            ("a one-sample spike", Tone(0.3f, f => f[rate / 7] += 0.2f), true),
            ("ten samples lost", Tone(0.3f, f => Array.Clear(f, rate / 7, 10)), true),
            ("faded out over 5 ms", Tone(cutAtPeak, f =>
            {
                var end = (int)(cutAtPeak * rate);
                var fade = (int)(0.005f * rate);
                // The gain runs from 1 down to 1/220 on the last sample. The tone ends at the same
                // crest as in the first case, so the fade alone turns a click into a clean ending.
                for (var i = end - fade; i < end; i++) f[i] *= (end - i) / (float)fade;
            }), false),
        };
        foreach (var (what, pcm, clicks) in cases)
        {
            var db = new SoundAnalysis(pcm, rate).WorstClick(0.02f, wrap: false, out _);
            // The comparison binds tighter than the equality, so this reads clicks == (db >=
            // ClickDb): spoiled tones must reach the threshold and the faded one must stay below
            // it.
            Assert.True(clicks == db >= SoundAnalysis.ClickDb, $"{what}: {db:F1} dB");
        }
    }

    [Fact]
    public void Synth_notes_start_and_end_without_clicks_whatever_their_wave()
    {
        foreach (var wave in new[] { Waveform.Sine, Waveform.Triangle, Waveform.SoftSquare })
        {
            // Cut while still loud (a long decay), after a gap, over another note.
            var s = new Synth(44100, 0.6f);
            s.Note(0.05f, 0.2f, 349f, 349f, wave, 0.5f, 0.01f, 5f);
            s.Note(0.3f, 0.2f, 523f, 392f, wave, 0.5f, 0.004f, 5f);
            // This note begins while the previous one is still sounding, so its start and end are
            // judged against a louder sound around them.
            s.Note(0.35f, 0.1f, 784f, 784f, wave, 0.3f, 0.004f, 0.2f);
            var clip = s.ToClip("t");
            // No attack time is passed, so the note starts are judged as well as the ends.
            var db = new SoundAnalysis(clip.Samples, clip.SampleRate).WorstClick(0.02f, wrap: false, out var at);
            Assert.True(db < SoundAnalysis.ClickDb, $"{wave}: {db:F1} dB at {at:F3}");
        }
    }

    [Fact]
    public void Loudness_normalising_sets_the_loudest_50_ms_and_keeps_the_peak_under_its_cap()
    {
        var tone = new Synth(44100, 0.5f);
        tone.Note(0f, 0.5f, 440f, 440f, Waveform.Sine, 0.05f, 0.01f, 5f);
        tone.NormalizeLoudness(-18f);
        // The level is read back with SoundAnalysis from the finished 16-bit clip, and must agree
        // to one decimal place.
        Assert.Equal(-18f, new SoundAnalysis(tone.ToClip("t").Samples, 44100).LoudestDb, 1);

        // A lone spike cannot be brought to −6 dB without passing the cap: the cap wins.
        var spike = new Synth(44100, 0.5f);
        spike.Buffer[100] = 0.01f;
        // One lone sample spread over 50 ms (2205 samples) has an RMS of only about 1/47 of its
        // height. Reaching −6 dB would take a peak near 23.5, so the gain has to stop at 0.5.
        spike.NormalizeLoudness(-6f, maxPeak: 0.5f);
        Assert.Equal(0.5f, spike.Buffer.Max(), 5);
    }

    [Fact]
    public void The_music_loops_without_a_seam_and_sits_well_under_the_effects()
    {
        var music = AudioClips.Get(GameSounds.Music);
        Assert.InRange(music.Length, 10f, 30f);
        var a = new SoundAnalysis(music.Samples, music.SampleRate);
        // Under the events a player must hear (the tiny ticks and patter may be as quiet).
        var events = new[] { GameSounds.CabinAdded, GameSounds.Hit, GameSounds.Shatter, GameSounds.Split, GameSounds.Win, GameSounds.Fail }
            .Select(n => AudioClips.Get(n)).Min(c => new SoundAnalysis(c.Samples, c.SampleRate).LoudestDb);
        // The music is compared with the quietest of the six events, so lowering a single event's
        // loudness can fail this test.
        Assert.True(a.LoudestDb <= events - 6f, $"music {a.LoudestDb:F1} dB against events from {events:F1} dB");
        Assert.True(Math.Abs(a.Offset) < 1e-3f);

        // Across the seam (the end, then the start again) the music sounds as across any other bar line.
        var r = music.SampleRate;
        var s = music.Samples;
        // Scores the worst click in 0.4 s of music centred on a sample position, treating the
        // music as a circle.
        float Across(int at)
        {
            var span = r / 5;
            var excerpt = new short[2 * span];
            // In C# the remainder of a negative number is negative, so the length is added and the
            // remainder taken again. For Across(0) the first index is −span, which becomes
            // s.Length − span, a point shortly before the end.
            for (var i = 0; i < excerpt.Length; i++) excerpt[i] = s[((at - span + i) % s.Length + s.Length) % s.Length];
            // The excerpt begins in mid-music while the measure assumes silence before it, which
            // would look like a step; skipping 5 ms keeps that artificial edge out of the score.
            return new SoundAnalysis(excerpt, r).WorstClick(0.02f, wrap: false, out _, attack: 0.005f);
        }
        // Four beats at 96 per minute last 2.5 s, so the bar lines compared are at 2.5, 5 and so
        // on up to 17.5 s. A change of tempo or metre in the music must be matched here.
        var bar = 4f * 60f / 96f;
        var bars = Enumerable.Range(1, 7).Select(b => Across((int)MathF.Round(b * bar * r))).ToArray();
        var seam = Across(0);
        // The limit is relative: the seam may be at most 1 dB worse than the worst of the seven
        // bar lines, where notes may start too.
        Assert.True(seam <= bars.Max() + 1f, $"seam {seam:F1} dB, bar lines {string.Join(", ", bars.Select(b => b.ToString("F1")))}");
        // Subtracting shorts gives an int, so the difference cannot overflow. 600 is about 1.8% of
        // full scale.
        Assert.True(Math.Abs(s[0] - s[^1]) < 600, $"seam step {s[^1]} → {s[0]}");
    }

    [Fact]
    public void GameUtil_Play_plays_once_on_the_shared_source_overlapping()
    {
        var clip = AudioClips.Get(GameSounds.Click);
        var first = GameUtil.Play(clip);
        var second = GameUtil.Play(clip);
        Assert.Same(first, second);
        // Both calls returned the same source, yet two plays are recorded and both still sound, so
        // the second did not cut off the first.
        Assert.Equal(2, AudioSystem.Plays.Count);
        Assert.Equal(2, AudioSystem.PlayingCount);
        Assert.StartsWith("~", first.Owner.Name);
    }

    [Fact]
    public void Quick_boardings_step_the_blip_up_and_a_pause_brings_it_back()
    {
        for (var i = 0; i < 8; i++)
        {
            GameSounds.Play(GameSounds.Board);
            Frames(2); // 1/8 s apart
        }
        Frames(16); // a second's pause
        GameSounds.Play(GameSounds.Board);
        // Semitones 0, 2, 4, 7, 9, 12, then the octave holds; after the pause the tune starts again.
        var pitches = AudioSystem.Plays.Select(p => MathF.Round(p.Pitch, 3)).ToArray();
        // A step of n semitones multiplies the pitch by 2^(n/12): 2 gives 1.122, 7 gives 1.498 and
        // 12 gives 2. Rounding to three places makes exact comparison possible.
        Assert.Equal(new[] { 1f, 1.122f, 1.26f, 1.498f, 1.682f, 2f, 2f, 2f, 1f }, pitches);
    }

    [Fact]
    public void Other_sounds_vary_their_pitch_a_little()
    {
        for (var i = 0; i < 6; i++) GameSounds.Play(GameSounds.Hit);
        var pitches = AudioSystem.Plays.Select(p => p.Pitch).ToArray();
        // The range is about 0.7 of a semitone either way. The next check allows repeats among the
        // six plays, but not six equal pitches.
        Assert.All(pitches, p => Assert.InRange(p, 0.96f, 1.04f));
        Assert.True(pitches.Distinct().Count() > 1);
        // An unregistered name yields null and does not throw.
        Assert.Null(GameSounds.Play("Sfx/Nothing"));
    }

    [Fact]
    public void Five_audio_node_plays_within_a_second_climb_and_a_later_play_starts_low()
    {
        var so = new SceneObject("Node");
        so.AddComponent<AudioSource>();
        so.AddComponent<RisingPitch>();
        var node = so.AddComponent<AudioNode>();
        node.audioClip = AudioClips.Get(GameSounds.Patter);
        Frames(1);
        for (var i = 0; i < 5; i++)
        {
            node.Play();
            // Plays come 3/16 s apart, so the five fit within 0.75 s. The later pause adds 20
            // frames to these 3, about 1.4 s in all.
            Frames(3);
        }
        Frames(20); // more than resetDelay after the last play
        node.Play();
        Assert.Equal(new[] { 1f, 1.1f, 1.2f, 1.3f, 1.4f, 1f }, AudioSystem.Plays.Select(p => MathF.Round(p.Pitch, 3)));
    }

    [Fact]
    public void The_pitch_never_passes_the_top_of_its_range()
    {
        var pitch = new SceneObject("P").AddComponent<RisingPitch>();
        Frames(1);
        // Reading newPitch is what moves the pitch on, so ToArray keeps one set of 20 readings;
        // without it, Max and the last-item check would read further values.
        var got = Enumerable.Range(0, 20).Select(_ => pitch.newPitch).ToArray();
        Assert.Equal(2f, got.Max(), 4);
        Assert.Equal(2f, got[^1], 4);
    }

    [Fact]
    public void The_sound_player_is_made_once_and_again_after_it_is_destroyed()
    {
        var a = Audio.instance;
        Assert.Same(a, Audio.instance);
        Assert.NotNull(a.source);
        SceneObject.DestroyImmediate(a.Owner);
        // No frame passes after the destruction, so the next read of instance must itself notice
        // the loss and build a new player.
        var b = Audio.instance;
        Assert.NotSame(a, b);
        Assert.NotNull(b.source);
    }

    [Fact]
    public void The_launcher_starts_the_music_and_it_plays_on_through_the_levels()
    {
        SceneManager.SetBuildList(new[]
        {
            new BuildEntry("Launcher", Builder: _ => new SceneObject("launcher").AddComponent<Game.Level.GameLauncher>()),
            new BuildEntry("Level1", Builder: _ => { }),
            new BuildEntry("Level2", Builder: _ => { }),
        });
        SceneManager.LoadNow(0);
        Frames(2);
        SceneManager.LoadScene(2);
        Frames(16);
        Assert.Equal(2, SceneManager.ActiveScene.BuildIndex);
        // Exactly one play after two scene loads shows that the music was neither restarted nor
        // doubled by the change of level.
        var play = Assert.Single(AudioSystem.Plays);
        Assert.Equal(GameSounds.Music, play.Clip.Name);
        Assert.True(MusicPlayer.instance.source!.IsPlaying);
    }

    [Fact]
    public void The_music_starts_once_in_the_music_group()
    {
        var s = GameSounds.StartMusic();
        GameSounds.StartMusic();
        var play = Assert.Single(AudioSystem.Plays);
        Assert.True(play.Loop);
        Assert.Equal(AudioGroup.Music, s.group);
        // This runs 30 s, the longest length the seam test allows for the music, so a source that
        // did not loop would have reached its end.
        Frames(16 * 30);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_headless_run_plays_a_sound_without_synthesising_it_and_a_process_synthesises_each_sound_once()
    {
        var source = GameSounds.StartMusic();
        Frames(30);
        var clip = Assert.Single(AudioSystem.Plays).Clip;
        // The music counts as playing after 30 frames although its samples do not exist yet, as
        // the SamplesReady check shows. That check must stay ahead of the first read of Samples.
        Assert.True(source.IsPlaying);
        // Its length was known without its samples.
        Assert.Equal(GameSounds.Sounds[^1].SampleCount, clip.SampleCount);
        Assert.False(clip.SamplesReady);

        // Reading Samples is what triggers the synthesis.
        var samples = clip.Samples;
        Assert.Equal(clip.SampleCount, samples.Length);
        Engine.Runtime.EngineLoop.Reset();
        GameSounds.Register();
        var again = AudioClips.Get(GameSounds.Music);
        Assert.NotSame(clip, again);
        // After the reset the clip is a new object but holds the very same sample array, so the
        // samples outlive the reset and are not made twice.
        Assert.Same(samples, again.Samples);
    }
}
