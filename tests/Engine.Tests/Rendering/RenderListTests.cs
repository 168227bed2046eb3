/*
 * Checks that the static live lists of mesh renderers, text labels and shapes follow the state of
 * their components, and that render settings belong to the active scene. The first test changes
 * components and objects and reads the lists after each change. The second loads two scenes in
 * turn and reads RenderSettings.Active after each load.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Shapes;

namespace Engine.Tests.Rendering;

public class RenderListTests : EngineTest
{
    [Fact]
    public void RenderersLabelsAndShapesAreListedWhileLive()
    {
        var so = new SceneObject("a");
        var r = so.AddComponent<MeshRenderer>();
        var l = so.AddComponent<TextLabel>();
        var d = so.AddComponent<Disc>();
        Assert.Contains(r, MeshRenderer.Live);
        Assert.Contains(l, TextLabel.Live);
        Assert.Contains(d, Shape.Live);

        // Two separate switches are used: the renderer's own Enabled flag and the object's active
        // state. Reactivating the object undoes only the second, so the label returns while the
        // renderer stays off its list.
        r.Enabled = false;
        so.SetActive(false);
        Assert.DoesNotContain(r, MeshRenderer.Live);
        Assert.Empty(TextLabel.Live);
        Assert.Empty(Shape.Live);
        so.SetActive(true);
        Assert.DoesNotContain(r, MeshRenderer.Live);
        Assert.Single(TextLabel.Live);

        SceneObject.DestroyImmediate(so);
        Assert.Empty(TextLabel.Live);
        Assert.Empty(Shape.Live);
    }

    [Fact]
    public void EachSceneHasItsOwnRenderSettings()
    {
        var sky = new Material(ShaderLibrary.Sky);
        SceneManager.SetBuildList(new[]
        {
            new BuildEntry("foggy", Builder: _ =>
            {
                var s = new SceneObject("settings").AddComponent<SceneRenderSettings>();
                s.fog = true;
                s.fogColor = Color.Red;
                s.skybox = sky;
                // The length of 2 matters: the normalized direction read back must be (0, -1, 0),
                // so handing the raw vector through would fail.
                s.lightDirection = new Vector3(0, -2, 0);
            }),
            new BuildEntry("plain", Builder: _ => { }),
        });
        SceneManager.LoadNow(0);
        var foggy = RenderSettings.Active;
        Assert.True(foggy.fog);
        Assert.Equal(Color.Red, foggy.fogColor);
        Assert.Same(sky, foggy.skybox);
        Assert.Equal(-Vector3.UnitY, foggy.LightDirectionNormalized);

        foggy.fogColor = Color.Blue;                  // a theme changing the fog at run time
        Assert.Equal(Color.Blue, RenderSettings.Active.fogColor);

        // The plain scene builds no SceneRenderSettings, so any fog or skybox found here would
        // have leaked from the foggy scene.
        SceneManager.LoadNow(1);
        Assert.False(RenderSettings.Active.fog);
        Assert.Null(RenderSettings.Active.skybox);
    }
}
