using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;

namespace Sandbox;

/// <summary>Small helpers for building look-at scenes in code.</summary>
public static class SceneKit
{
    public static SceneObject Model(string name, Mesh mesh, Vector3 position, Vector3 euler, Vector3 scale, params Material[] materials)
    {
        var so = SceneObject.Create(name, position);
        so.Transform.LocalEulerAngles = euler;
        so.Transform.LocalScale = scale;
        so.AddComponent<MeshFilter>().sharedMesh = mesh;
        so.AddComponent<MeshRenderer>().sharedMaterials = materials;
        return so;
    }

    public static Material Lit(Color color, string name = "Lit")
    {
        var m = new Material(ShaderLibrary.Lit) { Name = name };
        m.Color = color;
        return m;
    }

    public static Camera MainCamera(Vector3 position, Vector3 lookAt, float fieldOfView = 55f)
    {
        var so = SceneObject.Create("Main Camera", position);
        so.Tag = Camera.MainCameraTag;
        so.Transform.LookAt(lookAt);
        var cam = so.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.farClipPlane = 300f;
        return cam;
    }

    /// <summary>A sky gradient; with a <paramref name="ground"/> colour it also draws the ground on to the horizon.</summary>
    public static Material Sky(Color top, Color horizon, Color bottom, Color? ground = null)
    {
        var sky = new Material(ShaderLibrary.Sky) { Name = "Sky" };
        if (ground is { } g) sky.SetColor(ShaderLibrary.SkyGroundColor, g);
        sky.SetColor("_TopColor", top);
        sky.SetColor("_HorizonColor", horizon);
        sky.SetColor("_BottomColor", bottom);
        return sky;
    }

    public const string TreeMesh = "LowPoly/Tree";
    public const string HouseMesh = "LowPoly/House";
    public const string PassengerMesh = "LowPoly/Passenger";

    /// <summary>Names the models for scene files.</summary>
    public static void RegisterModels()
    {
        MeshRegistry.Register(TreeMesh, Tree);
        MeshRegistry.Register(HouseMesh, House);
        MeshRegistry.Register(PassengerMesh, Passenger);
    }

    /// <summary>A low-poly tree: a trunk and two cones of leaves, merged into one flat-shaded mesh.</summary>
    public static Mesh Tree()
    {
        var cyl = MeshRegistry.Get("Cylinder");
        var cone = MeshRegistry.Get("Cone");
        return new MeshBuilder()
            .Add(cyl, new Vector3(0, 0.5f, 0), new Vector3(0.3f, 1f, 0.3f), new Color(0.45f, 0.3f, 0.18f))
            .Add(cone, new Vector3(0, 1.6f, 0), new Vector3(1.6f, 1.5f, 1.6f), new Color(0.2f, 0.6f, 0.3f))
            .Add(cone, new Vector3(0, 2.4f, 0), new Vector3(1.1f, 1.2f, 1.1f), new Color(0.3f, 0.72f, 0.35f))
            .Build("Tree");
    }

    /// <summary>
    /// A passenger figure about 0.5 units tall, 84 flat-shaded triangles on shared corners: a sphere head on a
    /// capsule body, in white so the renderer's tint gives the colour.
    /// </summary>
    public static Mesh Passenger() => new MeshBuilder()
        .Add(Primitives.Capsule(6, 2), new Vector3(0, 0.16f, 0), new Vector3(0.26f, 0.16f, 0.26f), Color.White)
        .Add(Primitives.Sphere(6, 4), new Vector3(0, 0.41f, 0), new Vector3(0.2f, 0.2f, 0.2f), Color.White)
        .BuildShared("Passenger");

    /// <summary>A low-poly house: walls, a roof of two slanted boxes, a door and a chimney.</summary>
    public static Mesh House()
    {
        var cube = MeshRegistry.Get("Cube");
        return new MeshBuilder()
            .Add(cube, new Vector3(0, 0.75f, 0), Vector3.Zero, new Vector3(2f, 1.5f, 2.4f), new Color(0.93f, 0.88f, 0.78f))
            .Add(cube, new Vector3(-0.55f, 1.85f, 0), new Vector3(0, 0, -40), new Vector3(1.45f, 0.12f, 2.6f), new Color(0.8f, 0.25f, 0.2f))
            .Add(cube, new Vector3(0.55f, 1.85f, 0), new Vector3(0, 0, 40), new Vector3(1.45f, 0.12f, 2.6f), new Color(0.8f, 0.25f, 0.2f))
            .Add(cube, new Vector3(0, 0.45f, -1.21f), Vector3.Zero, new Vector3(0.5f, 0.9f, 0.05f), new Color(0.4f, 0.25f, 0.15f))
            .Add(cube, new Vector3(0.6f, 2.2f, 0.5f), Vector3.Zero, new Vector3(0.25f, 0.7f, 0.25f), new Color(0.5f, 0.5f, 0.52f))
            .Build("House");
    }
}
