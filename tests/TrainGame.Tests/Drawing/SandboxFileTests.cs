/*
 * Loads the sandbox scenes inside the test process and checks the live engine objects instead of
 * pixels. The engine keeps its state in statics, and xUnit makes a new instance of the class for
 * each test, so the constructor resets the loop and sets up the content beforehand and Dispose
 * resets the loop again. The first test inspects what loading alone creates, the second also steps
 * 30 frames to look at the draw list and tweens, and the third runs the whole program headless
 * with its output captured.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Shapes;

namespace TrainGame.Tests.Drawing;

public class SandboxFileTests : IDisposable
{
    public SandboxFileTests()
    {
        EngineLoop.Reset();
        Content.Setup();
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void SandboxFileIsValidAndHoldsWhatTheRendererShows()
    {
        Assert.Empty(SceneFiles.Validate(Content.SandboxPath));
        SceneManager.LoadNow(Content.NamedScene(Content.SandboxName)!);
        var settings = RenderSettings.Active;
        Assert.True(settings.fog);
        Assert.Equal(ShaderLibrary.Sky, settings.skybox!.Shader);
        Assert.NotNull(Engine.Cameras.Camera.Main);
        // Besides checking the scene's size, this keeps the loop below from passing on an empty
        // list.
        Assert.True(MeshRenderer.Live.Count > 20);
        foreach (var r in MeshRenderer.Live)
        {
            Assert.NotEmpty(r.sharedMaterials);
            Assert.All(r.sharedMaterials, m => Assert.NotNull(m));
        }
        Assert.Contains(MeshRenderer.Live, r => r.SharedMaterial!.IsKeywordEnabled(ShaderLibrary.RimKeyword));
        Assert.Contains(TextLabel.Live, l => l.text.Length > 0);
        Assert.Contains(Shape.Live, s => s is Disc { type: DiscType.Ring });
        Assert.Contains(Shape.Live, s => s is Line);
        // The ribbon made its dynamic mesh when it woke.
        Assert.True(SceneObject.Find("Ribbon")!.GetComponent<MeshRenderer>()!.Mesh!.IsDynamic);
    }

    [Fact]
    public void TweensSandboxIsValidAndItsTweensRunOnWhatItPlaces()
    {
        Assert.Empty(SceneFiles.Validate(global::Sandbox.SandboxScenes.TweensPath));
        SceneManager.LoadNow(Content.NamedScene(global::Sandbox.SandboxScenes.TweensName)!);
        Engine.Runtime.EngineLoop.RunFrames(30);
        var images = new List<Engine.Ui.ShapedImage>();
        foreach (var e in Engine.Ui.UiDrawList.Entries) if (e.Graphic is Engine.Ui.ShapedImage s) images.Add(s);
        // The count is exact, so placing another shaped image in the scene means changing it. The
        // loop below goes through the enum, so a new shape value fails here until the scene shows
        // it.
        Assert.Equal(7, images.Count);   // the tray and one of each shape
        foreach (var shape in Enum.GetValues<Engine.Ui.ShapedImageShape>()) Assert.Contains(images, i => i.shape == shape);
        var circle = images.Find(i => i.shape == Engine.Ui.ShapedImageShape.Circle)!;
        Assert.Equal(new Color(1f, 0.42f, 0.42f), Game.Core.GameUtil.GetStart(circle.gradient), new ColorNear());
        Assert.Single(SpriteRenderer.Live);
        Assert.NotNull(SpriteRenderer.Live[0].sprite);
        // Counted after the 30 frames, so tweens that had already ended and left the engine would
        // not help reach 13.
        Assert.True(Engine.Tweening.TweenEngine.Count >= 13, $"{Engine.Tweening.TweenEngine.Count} tweens run");
    }

    sealed class ColorNear : IEqualityComparer<Color>
    {
        /// <summary>
        /// The four channel differences are summed, not checked one by one. A colour stored in
        /// bytes still matches: 0.42 kept as 107/255 is off by about 0.0004, twice that for green
        /// and blue together.
        /// </summary>
        public bool Equals(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A) < 0.01f;
        /// <summary>
        /// Colours that are nearly equal must share a hash code, and no hash of the channels could
        /// promise that, so all get the same one.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }

    [Fact]
    public void SandboxRunsHeadless()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var dir = GameProcess.TempDirectory("sandbox-headless");
        try
        {
            // This calls the program directly, not in a child process, so the two writers receive
            // its output and the exit code is the return value.
            var code = Program.Run(new[] { "--headless", "--scene", Content.SandboxName, "--frames", "5", "--settings", GameProcess.SettingsFile(dir) }, stdout, stderr);
            Assert.True(code == 0, stderr.ToString());
            Assert.Contains("frames=5", stdout.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }
}
