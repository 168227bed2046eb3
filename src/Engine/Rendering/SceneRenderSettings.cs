using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Sets its scene's <see cref="RenderSettings"/> when it wakes, so a scene file can choose its sky, fog and
/// light. Later changes at run time go to <see cref="RenderSettings"/> directly.
/// </summary>
public sealed class SceneRenderSettings : Behaviour
{
    public Material? skybox;
    public bool fog;
    public Color fogColor = new(0.75f, 0.82f, 0.9f);
    /// <summary>See <see cref="RenderSettings.fogFromSky"/>.</summary>
    public bool fogFromSky = true;
    public float fogDensity = 0.01f;
    public Color ambientLight = new(0.42f, 0.45f, 0.5f);
    public Vector3 lightDirection = new(-0.35f, -1f, 0.45f);
    public Color lightColor = new(1f, 0.97f, 0.92f);
    public float lightIntensity = 1f;

    protected internal override void Awake() => Apply();

    public void Apply()
    {
        var s = RenderSettings.For(Owner.Scene);
        s.skybox = skybox;
        s.fog = fog;
        s.fogColor = fogColor;
        s.fogFromSky = fogFromSky;
        s.fogDensity = fogDensity;
        s.ambientLight = ambientLight;
        s.lightDirection = lightDirection;
        s.lightColor = lightColor;
        s.lightIntensity = lightIntensity;
    }
}
