using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// How a scene looks beyond its objects: the sky material, distance fog, ambient light and the one
/// directional light. Each scene has its own; <see cref="Active"/> is the active scene's.
/// </summary>
public sealed class RenderSettings
{
    static readonly ConditionalWeakTable<Scene, RenderSettings> perScene = new();

    /// <summary>Drawn behind everything (a "Sky" material); without one the camera's background colour shows.</summary>
    public Material? skybox;
    public bool fog;
    /// <summary>Used when there is no sky, or <see cref="fogFromSky"/> is off.</summary>
    public Color fogColor = new(0.75f, 0.82f, 0.9f);
    /// <summary>Fog in the sky's horizon colour, so the world fades into the sky instead of meeting it at a line.</summary>
    public bool fogFromSky = true;
    /// <summary>Exponential-squared fog: visibility is exp(-(density × distance)²).</summary>
    public float fogDensity = 0.01f;
    public Color ambientLight = new(0.42f, 0.45f, 0.5f);
    /// <summary>The way the light travels (world space; need not be normalised).</summary>
    public Vector3 lightDirection = new(-0.35f, -1f, 0.45f);
    public Color lightColor = new(1f, 0.97f, 0.92f);
    public float lightIntensity = 1f;

    public static RenderSettings For(Scene scene) => perScene.GetValue(scene, static _ => new RenderSettings());

    public static RenderSettings Active => For(SceneManager.ActiveScene);

    public Vector3 LightDirectionNormalized =>
        lightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;

    /// <summary>The colour distant things fade to: the sky's horizon colour when it has one and <see cref="fogFromSky"/> is on.</summary>
    public Color EffectiveFogColor =>
        fogFromSky && skybox != null && skybox.Colors.TryGetValue(ShaderLibrary.SkyHorizonColor, out var horizon) ? horizon : fogColor;

    public void CopyFrom(RenderSettings other)
    {
        fogFromSky = other.fogFromSky;
        skybox = other.skybox;
        fog = other.fog;
        fogColor = other.fogColor;
        fogDensity = other.fogDensity;
        ambientLight = other.ambientLight;
        lightDirection = other.lightDirection;
        lightColor = other.lightColor;
        lightIntensity = other.lightIntensity;
    }
}
