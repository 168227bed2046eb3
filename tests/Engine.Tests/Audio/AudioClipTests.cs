/*
 * Checks that sound data survives the trip to disk and that bad sound files degrade to silence
 * instead of throwing. The file tests write to uniquely named temp paths, load through AudioClip
 * or SceneFiles while a LogCapture collects warnings, and delete what they wrote in a finally
 * block. The last two tests need no disk: they cover the name registry and the conversion from
 * float to 16-bit samples.
 */
using Engine.Audio;
using Engine.Logging;
using Engine.SceneData;

namespace Engine.Tests.Audio;

public class AudioClipTests : EngineTest
{
    [Fact]
    public void A_clip_written_as_wav_reads_back_the_same()
    {
        // The 0.7 peak stays below full scale, so clipping cannot hide an encoding error.
        var clip = AudioClip.FromSamples("sweep", Enumerable.Range(0, 400).Select(i => MathF.Sin(i * 0.1f) * 0.7f).ToArray(), 22050);
        var path = Path.Combine(Path.GetTempPath(), $"clip-{Guid.NewGuid():N}.wav");
        try
        {
            File.WriteAllBytes(path, WavFile.Encode(clip));
            var back = AudioClip.Load(path);
            Assert.False(back.IsSilent);
            Assert.Equal(22050, back.SampleRate);
            Assert.Equal(1, back.Channels);
            Assert.Equal(clip.Samples, back.Samples);
            Assert.Equal(400 / 22050f, back.Length, 5);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("empty", "")]
    [InlineData("not audio", "hello, this is text")]
    [InlineData("cut short", "RIFF\u0024\u0000\u0000\u0000WAVEfmt \u0010\u0000\u0000\u0000\u0001\u0000")]
    [InlineData("data before format", "RIFF\u0010\u0000\u0000\u0000WAVEdata\u0002\u0000\u0000\u0000\u0001\u0002")]
    public void A_missing_or_corrupt_file_is_one_warning_naming_it_and_a_silent_clip(string label, string? content)
    {
        var path = Path.Combine(Path.GetTempPath(), $"bad-{Guid.NewGuid():N}.wav");
        // Latin1 turns each character into one byte, so the escapes in the rows land in the file
        // as the exact header bytes. A null content writes nothing, which makes the "missing"
        // case; File.Delete later accepts the absent file.
        if (content != null) File.WriteAllText(path, content, System.Text.Encoding.Latin1);
        try
        {
            // The capture has to be open before Load, since that is where the warning is raised.
            using var log = new LogCapture();
            var clip = AudioClip.Load(path);
            Assert.True(clip.IsSilent, label);
            var warning = Assert.Single(log.Warnings);
            Assert.Contains(path, warning);

            // Playing it is a logged play that makes no voice.
            var source = new Engine.Core.SceneObject("S").AddComponent<AudioSource>();
            source.clip = clip;
            source.Play();
            Assert.Single(AudioSystem.Plays);
            Assert.False(source.IsPlaying);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_scene_field_naming_a_missing_sound_file_loads_silently_with_one_warning()
    {
        var root = Directory.CreateTempSubdirectory("audio-content");
        try
        {
            Assets.ContentRoot = root.FullName;
            File.WriteAllText(Path.Combine(root.FullName, "s.scene.json"), """
                { "format": 1, "objects": [ { "id": "speaker", "components": [
                  { "type": "AudioSource", "fields": { "clip": "Sounds/gone.wav", "playOnStart": true } } ] } ] }
                """);
            using var log = new LogCapture();
            // Validation accepts the scene: a missing sound is no scene error. The capture spans
            // Validate and Load, so the two together may give just one warning for the file.
            Assert.Empty(SceneFiles.Validate(Path.Combine(root.FullName, "s.scene.json")));
            var objects = SceneFiles.Load(Path.Combine(root.FullName, "s.scene.json"));
            var source = objects[0].GetComponent<AudioSource>()!;
            Assert.True(source.clip!.IsSilent);
            Assert.Single(log.Warnings, w => w.Contains("Sounds/gone.wav"));
        }
        finally { root.Delete(true); }
    }

    [Fact]
    public void A_registered_clip_is_found_by_name_and_made_once()
    {
        var made = 0;
        AudioClips.Register("Test/Beep", () => { made++; return AudioClip.FromSamples("Test/Beep", new float[10], 8000); });
        // Get runs the factory on first use and hands back the same instance afterwards, so the
        // counter stays at 1.
        Assert.Same(AudioClips.Get("Test/Beep"), AudioClips.Get("Test/Beep"));
        Assert.Equal(1, made);
        Assert.Throws<KeyNotFoundException>(() => AudioClips.Get("Test/Nothing"));
    }

    [Fact]
    public void Samples_beyond_full_scale_are_clipped_not_wrapped()
    {
        var clip = AudioClip.FromSamples("loud", new[] { 2f, -3f, 0.5f }, 8000);
        // 2 is held at 32767 and -3 at -32767, not -32768, so the range is symmetric. 0.5 gives
        // 16383.5, which rounds to 16384.
        Assert.Equal(new short[] { short.MaxValue, -short.MaxValue, 16384 }, clip.Samples);
    }
}
