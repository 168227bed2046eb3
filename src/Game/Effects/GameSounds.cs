using Engine.Audio;
using Engine.Mathematics;
using Engine.Timing;

namespace Game.Effects;

/// <summary>
/// The game's sounds, synthesised by <see cref="Synth"/> (no sound files) and registered by name for scenes
/// and code: short, soft blips, chimes, thuds and crunches at set loudness (see <see cref="EventLoudness"/>), and a
/// light music loop well under them. <see cref="Sounds"/> holds one row per sound. A clip's length is known
/// at once, but its samples are synthesised once per process, on first read: a headless run, which plays
/// nothing, never synthesises, and a window has <see cref="Prepare"/> make them all on a worker thread at
/// start-up, so no level load waits for them. <see cref="Play"/> varies the pitch a little; quick boardings step it up.
/// </summary>
public static class GameSounds
{
    public const string Board = "Sfx/Board";
    public const string CabinAdded = "Sfx/CabinAdded";
    public const string Hit = "Sfx/Hit";
    public const string Shatter = "Sfx/Shatter";
    public const string Split = "Sfx/Split";
    public const string Patter = "Sfx/Patter";
    public const string Win = "Sfx/Win";
    public const string Fail = "Sfx/Fail";
    public const string Click = "Sfx/Click";
    /// <summary>The train wrecked at its last cabin: deeper and longer than a hit.</summary>
    public const string Crash = "Sfx/Crash";
    /// <summary>A star of the result card landing; each lands a step higher (<see cref="PlayPitched"/>).</summary>
    public const string Star = "Sfx/Star";
    /// <summary>The tap that sets the train off.</summary>
    public const string Go = "Sfx/Go";
    public const string Music = "Music/Loop";

    const int Rate = 44100;
    const int MusicRate = 22050;
    const float MusicSeconds = 60f / 96f * 4f * 8f;

    /// <summary>One sound: its name, rate, length and seed, and what plays in it (loudness set last).</summary>
    public sealed record Sound(string Name, int SampleRate, float Seconds, uint Seed, Action<Synth> Compose)
    {
        // Synthesised at most once per process, whatever the resets: the samples depend on this row alone.
        readonly Lazy<short[]> samples = new(() =>
        {
            var s = new Synth(SampleRate, Seconds, Seed);
            Compose(s);
            return s.ToPcm16();
        });

        public int SampleCount => Synth.SampleCount(SampleRate, Seconds);

        public short[] Samples => samples.Value;

        public AudioClip Clip() => AudioClip.Deferred(Name, SampleCount, SampleRate, 1, () => samples.Value);
    }

    /// <summary>Every sound, one row each.</summary>
    public static readonly Sound[] Sounds =
    {
        new(Board, Rate, 0.12f, 1, ComposeBoard),
        new(CabinAdded, Rate, 0.7f, 1, ComposeCabinAdded),
        new(Hit, Rate, 0.32f, 7, ComposeHit),
        new(Shatter, Rate, 0.5f, 11, ComposeShatter),
        new(Split, Rate, 0.36f, 23, ComposeSplit),
        new(Patter, Rate, 0.06f, 5, ComposePatter),
        new(Win, Rate, 1.5f, 1, ComposeWin),
        new(Fail, Rate, 1.2f, 1, ComposeFail),
        new(Click, Rate, 0.035f, 3, ComposeClick),
        new(Crash, Rate, 0.8f, 19, ComposeCrash),
        new(Star, Rate, 0.6f, 1, ComposeStar),
        new(Go, Rate, 0.22f, 1, ComposeGo),
        new(Music, MusicRate, MusicSeconds, 17, ComposeMusic),
    };

    // How loud each kind is heard (RMS of its loudest 50 ms, dBFS): the events a player must notice, the
    // frequent small answers a little under them, and the music well under everything.
    public const float EventLoudness = -16f;
    public const float SmallLoudness = -19f;
    public const float TinyLoudness = -22f;
    public const float MusicLoudness = -27f;
    /// <summary>Boardings closer than this (unscaled seconds) raise the blip's pitch a step.</summary>
    public const float BoardRepeatWindow = 0.6f;
    /// <summary>The steps quick boardings climb, in semitones: a major pentatonic up to the octave, where it stays.</summary>
    public static readonly int[] BoardSteps = { 0, 2, 4, 7, 9, 12 };

    static double lastBoard = double.NegativeInfinity;
    static int boardStep;

    public static void Register()
    {
        foreach (var sound in Sounds) AudioClips.Register(sound.Name, sound.Clip);
    }

    /// <summary>The boarding blip starts low again (the game's module row calls it on an engine reset).</summary>
    public static void ResetClassState()
    {
        lastBoard = double.NegativeInfinity;
        boardStep = 0;
    }

    /// <summary>
    /// Makes every clip and the game-wide player now, and synthesises the samples on a worker thread, so neither a
    /// level load nor the first play of a sound waits for them (a play before they are ready waits for that one only).
    /// </summary>
    public static void Prepare()
    {
        foreach (var sound in Sounds) AudioClips.TryGet(sound.Name, out _);
        _ = Audio.instance;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => { foreach (var sound in Sounds) _ = sound.Samples; }, null);
    }

    /// <summary>
    /// Plays a registered sound once on the game-wide player with its pitch varied by ±4 %; the boarding blip
    /// climbs the next of <see cref="BoardSteps"/> per quick repeat, so a run of boardings rises as a little tune.
    /// Returns the source, or null for an unknown name.
    /// </summary>
    public static AudioSource? Play(string name, float volume = 1f) => PlayAt(name, volume, float.NaN);

    /// <summary>Plays a registered sound once at exactly <paramref name="pitch"/> (a step of a little tune).</summary>
    public static AudioSource? PlayPitched(string name, float pitch, float volume = 1f) => PlayAt(name, volume, pitch);

    static AudioSource? PlayAt(string name, float volume, float exact)
    {
        if (!AudioClips.TryGet(name, out var clip)) return null;
        var source = Audio.instance.source!;
        var pitch = float.IsNaN(exact) ? Rng.Range(0.96f, 1.04f) : exact;
        if (name == Board)
        {
            var now = Time.UnscaledTime;
            boardStep = now - lastBoard < BoardRepeatWindow ? Math.Min(boardStep + 1, BoardSteps.Length - 1) : 0;
            lastBoard = now;
            pitch = MathF.Pow(2f, BoardSteps[boardStep] / 12f);
        }
        var (oldPitch, oldVolume) = (source.pitch, source.volume);
        source.pitch = pitch;
        source.volume = volume;
        source.PlayOneShot(clip);
        source.pitch = oldPitch;
        source.volume = oldVolume;
        return source;
    }

    /// <summary>Starts the music loop on its own persistent source (once; a second call keeps it playing).</summary>
    public static AudioSource StartMusic()
    {
        var player = MusicPlayer.instance;
        var source = player.source!;
        if (!source.IsPlaying) source.Play();
        return source;
    }

    // ---- the sounds ----

    static void ComposeBoard(Synth s)
    {
        s.Note(0f, 0.11f, 660f, 990f, Waveform.Sine, 1f, 0.004f, 0.07f);
        s.Note(0f, 0.08f, 1320f, 1980f, Waveform.Sine, 0.2f, 0.004f, 0.04f);
        s.NormalizeLoudness(SmallLoudness);
    }

    static void ComposeCabinAdded(Synth s)
    {
        Bell(s, 0f, 1318.5f, 1f);
        Bell(s, 0.08f, 1975.5f, 0.8f);
        s.FadeOut(0.05f);
        s.NormalizeLoudness(EventLoudness);
    }

    static void Bell(Synth s, float at, float hz, float amp)
    {
        s.Note(at, 0.6f, hz, hz, Waveform.Sine, amp, 0.003f, 0.5f);
        s.Note(at, 0.25f, hz * 2.76f, hz * 2.76f, Waveform.Sine, amp * 0.18f, 0.002f, 0.15f);
        s.Note(at, 0.15f, hz * 5.4f, hz * 5.4f, Waveform.Sine, amp * 0.06f, 0.001f, 0.08f);
    }

    static void ComposeHit(Synth s)
    {
        s.Note(0f, 0.3f, 150f, 48f, Waveform.Sine, 1f, 0.003f, 0.22f);
        s.Note(0f, 0.07f, 1f, 1f, Waveform.Noise, 0.45f, 0.001f, 0.05f);
        s.LowPass(1100f);
        s.FadeOut(0.03f);
        s.NormalizeLoudness(EventLoudness);
    }

    static void ComposeCrash(Synth s)
    {
        // A hit's thud, lower and twice as long: the same family, plainly worse.
        s.Note(0f, 0.6f, 130f, 60f, Waveform.Sine, 1f, 0.003f, 0.4f);
        s.Note(0f, 0.07f, 1f, 1f, Waveform.Noise, 0.45f, 0.001f, 0.05f);
        s.LowPass(1100f);
        s.FadeOut(0.05f);
        s.NormalizeLoudness(EventLoudness);
    }

    static void ComposeStar(Synth s)
    {
        Bell(s, 0f, 1046.5f, 1f);
        s.Note(0f, 0.05f, 2093f, 3136f, Waveform.Sine, 0.25f, 0.002f, 0.04f);
        s.FadeOut(0.05f);
        s.NormalizeLoudness(SmallLoudness);
    }

    static void ComposeGo(Synth s)
    {
        s.Note(0f, 0.2f, 440f, 880f, Waveform.Triangle, 0.8f, 0.004f, 0.12f);
        s.Note(0.05f, 0.15f, 880f, 1320f, Waveform.Sine, 0.35f, 0.004f, 0.1f);
        s.FadeOut(0.03f);
        s.NormalizeLoudness(SmallLoudness);
    }

    static void ComposeShatter(Synth s)
    {
        float[] at = { 0f, 0.03f, 0.055f, 0.09f, 0.13f, 0.18f, 0.24f };
        for (var k = 0; k < at.Length; k++)
        {
            var amp = 1f - k * 0.12f;
            s.Note(at[k], 0.1f, 1f, 1f, Waveform.Noise, amp, 0.001f, 0.05f);
            var knock = 520f + 90f * ((k * 5) % 7);
            s.Note(at[k], 0.09f, knock, knock * 0.8f, Waveform.Triangle, amp * 0.35f, 0.001f, 0.06f);
        }
        s.HighPass(400f);
        // Twice: the splinters ring without hiss.
        s.LowPass(5200f);
        s.LowPass(7000f);
        s.FadeOut(0.05f);
        s.NormalizeLoudness(EventLoudness);
    }

    static void ComposeSplit(Synth s)
    {
        s.Note(0f, 0.34f, 1f, 1f, Waveform.Noise, 0.8f, 0.002f, 0.22f);
        s.LowPass(2400f);
        s.Note(0f, 0.34f, 340f, 90f, Waveform.SoftSquare, 0.45f, 0.002f, 0.25f);
        s.Note(0.05f, 0.2f, 1.0f, 1.0f, Waveform.Noise, 0.3f, 0.001f, 0.08f);
        s.HighPass(70f);
        s.FadeOut(0.03f);
        s.NormalizeLoudness(EventLoudness);
    }

    static void ComposePatter(Synth s)
    {
        s.Note(0f, 0.055f, 900f, 650f, Waveform.Triangle, 1f, 0.002f, 0.035f);
        s.Note(0f, 0.015f, 1f, 1f, Waveform.Noise, 0.2f, 0.0005f, 0.008f);
        s.LowPass(4200f);
        s.NormalizeLoudness(TinyLoudness);
    }

    static void ComposeWin(Synth s)
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var at = i * 0.11f;
            s.Note(at, last ? 1.0f : 0.3f, notes[i], notes[i], Waveform.Triangle, 0.6f, 0.004f, last ? 0.8f : 0.3f);
            s.Note(at, last ? 1.0f : 0.3f, notes[i] * 2f, notes[i] * 2f, Waveform.Sine, 0.22f, 0.004f, last ? 0.6f : 0.2f);
        }
        s.Note(0.33f, 0.6f, 2093f, 2093f, Waveform.Sine, 0.1f, 0.01f, 0.5f);
        s.Note(0.33f, 1.0f, 392f, 392f, Waveform.Sine, 0.25f, 0.01f, 0.8f);
        s.Echo(0.12f, 0.22f);
        s.FadeOut(0.15f);
        s.NormalizeLoudness(EventLoudness);
    }

    static void ComposeFail(Synth s)
    {
        s.Note(0f, 0.28f, 392f, 370f, Waveform.Triangle, 0.7f, 0.01f, 0.5f);
        s.Note(0f, 0.28f, 392f, 370f, Waveform.SoftSquare, 0.12f, 0.01f, 0.4f);
        s.Note(0.3f, 0.28f, 349.2f, 330f, Waveform.Triangle, 0.7f, 0.01f, 0.5f);
        s.Note(0.3f, 0.28f, 349.2f, 330f, Waveform.SoftSquare, 0.12f, 0.01f, 0.4f);
        s.Note(0.6f, 0.58f, 311.1f, 246.9f, Waveform.Triangle, 0.75f, 0.01f, 0.7f);
        s.Note(0.6f, 0.58f, 311.1f, 246.9f, Waveform.SoftSquare, 0.14f, 0.01f, 0.6f);
        s.LowPass(1800f);
        s.FadeOut(0.08f);
        s.NormalizeLoudness(EventLoudness);
    }

    static void ComposeClick(Synth s)
    {
        s.Note(0f, 0.03f, 1800f, 1200f, Waveform.Sine, 1f, 0.001f, 0.02f);
        s.Note(0f, 0.006f, 1f, 1f, Waveform.Noise, 0.15f, 0.0005f, 0.004f);
        s.NormalizeLoudness(TinyLoudness);
    }

    /// <summary>Eight bars at 96 beats a minute (C, Am, F, G twice): a soft pad, a plucked bass, a light arpeggio, quiet off-beat ticks. Loops seamlessly.</summary>
    static void ComposeMusic(Synth s)
    {
        const float beat = 60f / 96f;
        const float bar = beat * 4f;
        var ticks = new Synth(MusicRate, MusicSeconds, seed: 29);
        // Chord tones as semitones above C4 (261.63 Hz).
        int[][] chords = { new[] { 0, 4, 7 }, new[] { -3, 0, 4 }, new[] { -7, -3, 0 }, new[] { -5, -1, 2 } };
        int[] arp = { 0, 1, 2, 1, 0, 1, 2, 1 };
        for (var b = 0; b < 8; b++)
        {
            var chord = chords[b % 4];
            var t0 = b * bar;
            foreach (var n in chord) s.Note(t0, bar + 0.6f, Hz(n), Hz(n), Waveform.Sine, 0.12f, 0.35f, 4f, wrap: true);
            for (var k = 0; k < 2; k++)
                s.Note(t0 + k * 2 * beat, beat * 1.2f, Hz(chord[0] - 24), Hz(chord[0] - 24), Waveform.Triangle, 0.4f, 0.005f, 0.5f, wrap: true);
            for (var e = 0; e < 8; e++)
            {
                var n = chord[arp[e]] + 12;
                s.Note(t0 + e * beat * 0.5f, beat * 0.45f, Hz(n), Hz(n), Waveform.Triangle, b % 4 == 3 && e >= 6 ? 0.06f : 0.1f, 0.004f, 0.2f, wrap: true);
            }
            for (var k = 0; k < 4; k++) ticks.Note(t0 + (k + 0.5f) * beat, 0.03f, 1f, 1f, Waveform.Noise, 0.08f, 0.0005f, 0.015f, wrap: true);
        }
        ticks.HighPass(5000f, wrap: true);
        for (var i = 0; i < s.Buffer.Length; i++) s.Buffer[i] += ticks.Buffer[i];
        s.Echo(beat * 0.75f, 0.25f, wrap: true);
        s.LowPass(6000f, wrap: true);
        s.NormalizeLoudness(MusicLoudness, 0.3f);
    }

    static float Hz(int semitonesFromC4) => 261.63f * MathF.Pow(2f, semitonesFromC4 / 12f);
}
