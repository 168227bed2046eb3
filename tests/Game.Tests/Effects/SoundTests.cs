using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.Effects;

namespace Game.Tests.Effects;

public class SoundTests : GameTest
{
    public SoundTests() => GameSounds.Register();

    [Theory]
    [InlineData(GameSounds.Board, 0.05f, 0.3f)]
    [InlineData(GameSounds.CabinAdded, 0.2f, 1f)]
    [InlineData(GameSounds.Hit, 0.1f, 0.5f)]
    [InlineData(GameSounds.Shatter, 0.2f, 0.8f)]
    [InlineData(GameSounds.Split, 0.1f, 0.6f)]
    [InlineData(GameSounds.Patter, 0.02f, 0.15f)]
    [InlineData(GameSounds.Win, 0.6f, 2f)]
    [InlineData(GameSounds.Fail, 0.5f, 2f)]
    [InlineData(GameSounds.Click, 0.01f, 0.1f)]
    public void Effects_are_short_soft_and_never_clip(string name, float minSeconds, float maxSeconds)
    {
        var clip = AudioClips.Get(name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        var peak = clip.Samples.Max(s => Math.Abs((int)s)) / 32767f;
        Assert.InRange(peak, 0.3f, 0.6f); // about −6 dBFS: heard, never at full scale
        // Ends in silence: no click when a one-shot stops.
        Assert.True(Math.Abs((int)clip.Samples[^1]) < 200, $"{name} ends at {clip.Samples[^1]}");
    }

    [Fact]
    public void The_music_loops_without_a_jump_and_sits_under_the_effects()
    {
        var music = AudioClips.Get(GameSounds.Music);
        Assert.InRange(music.Length, 10f, 30f);
        var peak = music.Samples.Max(s => Math.Abs((int)s));
        var quietestEffect = GameSounds.All.Where(n => n != GameSounds.Music).Min(n => AudioClips.Get(n).Samples.Max(s => Math.Abs((int)s)));
        Assert.True(peak < quietestEffect, $"music peak {peak} ≥ quietest effect {quietestEffect}");
        var seam = Math.Abs(music.Samples[0] - music.Samples[^1]);
        var typical = Enumerable.Range(1, music.Samples.Length - 1).Max(i => Math.Abs(music.Samples[i] - music.Samples[i - 1]));
        Assert.True(seam <= typical, $"seam {seam} > largest step inside {typical}");
    }

    [Fact]
    public void GameUtil_Play_plays_once_on_the_shared_source_overlapping()
    {
        var clip = AudioClips.Get(GameSounds.Click);
        var first = GameUtil.Play(clip);
        var second = GameUtil.Play(clip);
        Assert.Same(first, second);
        Assert.Equal(2, AudioSystem.Plays.Count);
        Assert.Equal(2, AudioSystem.PlayingCount);
        Assert.StartsWith("~", first.Owner.Name);
    }

    [Fact]
    public void Quick_boardings_step_the_blip_up_and_a_pause_brings_it_back()
    {
        for (var i = 0; i < 4; i++)
        {
            GameSounds.Play(GameSounds.Board);
            Frames(2); // 1/8 s apart
        }
        Frames(16); // a second's pause
        GameSounds.Play(GameSounds.Board);
        var pitches = AudioSystem.Plays.Select(p => p.Pitch).ToArray();
        Assert.Equal(new[] { 1f, 1.06f, 1.12f, 1.18f, 1f }, pitches.Select(p => MathF.Round(p, 3)));
    }

    [Fact]
    public void Other_sounds_vary_their_pitch_a_little()
    {
        for (var i = 0; i < 6; i++) GameSounds.Play(GameSounds.Hit);
        var pitches = AudioSystem.Plays.Select(p => p.Pitch).ToArray();
        Assert.All(pitches, p => Assert.InRange(p, 0.96f, 1.04f));
        Assert.True(pitches.Distinct().Count() > 1);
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
        var b = Audio.instance;
        Assert.NotSame(a, b);
        Assert.NotNull(b.source);
    }

    [Fact]
    public void The_music_starts_once_in_the_music_group()
    {
        var s = GameSounds.StartMusic();
        GameSounds.StartMusic();
        var play = Assert.Single(AudioSystem.Plays);
        Assert.True(play.Loop);
        Assert.Equal(AudioGroup.Music, s.group);
        Frames(16 * 30);
        Assert.True(s.IsPlaying);
    }
}
