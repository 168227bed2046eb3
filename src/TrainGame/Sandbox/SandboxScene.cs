/*
 * Builds the renderer's look-at scene in one pass, entirely from code. Entry pairs Name with
 * Build, and Build sets up light, fog and camera first, then the lit models, and last the ribbon,
 * text and flat shapes. Most models go through SceneKit.Model, which gives an object its mesh and
 * one material slot per material passed. Build keeps no references once it returns; later movement
 * comes from components it attaches, such as Spinner and WaveRibbon. Many positions are tied
 * together by repeated literals, so moving one object can mean moving its ring, line or text too.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Shapes;

namespace TrainGame.Sandbox;

/// <summary>
/// A scene for looking at the renderer: lit low-poly objects on a ground, fog toward the horizon, the sky
/// gradient, a text label, a ring and a line, a dynamic ribbon and a highlight band.
/// </summary>
public static class SandboxScene
{
    public const string Name = "sandbox";

    public static BuildEntry Entry => new(Name, Builder: Build);

    public static void Build(Scene scene)
    {
        var settings = new SceneObject("Render Settings").AddComponent<SceneRenderSettings>();
        settings.skybox = SceneKit.Sky(new Color(0.2f, 0.45f, 0.85f), new Color(0.85f, 0.9f, 0.96f), new Color(0.6f, 0.65f, 0.7f));
        settings.fog = true;
        // The same colour as the sky's horizon, so distant ground and trees fade into the sky
        // without a visible edge. Change the two together.
        settings.fogColor = new Color(0.85f, 0.9f, 0.96f);
        settings.fogDensity = 0.03f;
        settings.ambientLight = new Color(0.45f, 0.48f, 0.55f);
        settings.lightDirection = new Vector3(-0.4f, -1f, 0.5f);

        // The camera looks along +Z and about 16 degrees down (a drop of 4.3 over 15 units), so a
        // smaller z is nearer the viewer.
        SceneKit.MainCamera(new Vector3(0, 5.5f, -11f), new Vector3(0, 1.2f, 4f));

        var ground = SceneKit.Lit(new Color(0.45f, 0.7f, 0.35f), "Ground");
        SceneKit.Model("Ground", MeshRegistry.Get("Plane"), new Vector3(0, 0, 30), Vector3.Zero, new Vector3(80, 1, 120), ground);

        // One material serves the 28 trees and the house. White leaves the colours built into
        // their meshes unchanged, and an edit to it shows on all of them.
        var white = SceneKit.Lit(Color.White, "Models");
        var tree = SceneKit.Tree();
        for (var i = 0; i < 14; i++)
        {
            // The left row runs from z -2 to 56.5 (13 × 4.5 - 2), deep enough to show the fog
            // thickening; the right row stands 2 further on.
            var z = -2f + i * 4.5f;
            // The remainder staggers x over -5.5, -6.5 and -7.5, and the yaw steps by 37 degrees,
            // so copies of one mesh don't look alike. The right row starts its pattern one step
            // later and turns by 53.
            SceneKit.Model("Tree L" + i, tree, new Vector3(-5.5f - (i % 3), 0, z), new Vector3(0, i * 37, 0), Vector3.One, white);
            SceneKit.Model("Tree R" + i, tree, new Vector3(5.5f + ((i + 1) % 3), 0, z + 2f), new Vector3(0, i * 53, 0), Vector3.One, white);
        }
        SceneKit.Model("House", SceneKit.House(), new Vector3(-3.2f, 0, 6f), new Vector3(0, 20, 0), Vector3.One, white);

        // The red block stands where the tests look for a lit object's colour.
        SceneKit.Model("Red Block", MeshRegistry.Get("Cube"), new Vector3(0, 0.75f, 0), new Vector3(0, 30, 0), new Vector3(1.5f, 1.5f, 1.5f),
            SceneKit.Lit(new Color(0.9f, 0.15f, 0.12f), "Red"));
        var rim = SceneKit.Lit(new Color(0.2f, 0.4f, 0.9f), "Blue Rim");
        // The keyword is set on this material alone, and SceneKit.Lit returns a new one per call,
        // so the other lit objects get no rim.
        rim.EnableKeyword(ShaderLibrary.RimKeyword);
        rim.SetColor(ShaderLibrary.RimColor, new Color(1f, 1f, 0.7f));
        var ball = SceneKit.Model("Ball", MeshRegistry.Get("Sphere"), new Vector3(2.6f, 0.8f, 1.5f), Vector3.Zero, new Vector3(1.6f, 1.6f, 1.6f), rim);
        var torus = SceneKit.Model("Torus", MeshRegistry.Get("Torus"), new Vector3(2.8f, 2.6f, 4f), new Vector3(70, 0, 0), new Vector3(2f, 2f, 2f),
            SceneKit.Lit(new Color(0.95f, 0.8f, 0.2f), "Gold"));
        torus.AddComponent<Spinner>().degreesPerSecond = new Vector3(0, 60, 0);
        SceneKit.Model("Capsule", MeshRegistry.Get("Capsule"), new Vector3(-1.8f, 1f, 2.5f), Vector3.Zero, Vector3.One,
            SceneKit.Lit(new Color(0.6f, 0.3f, 0.8f), "Purple"));
        // The base colour is kept dark so that the emission colour dominates what is seen.
        var glow = SceneKit.Lit(new Color(0.2f, 0.2f, 0.2f), "Glow");
        glow.SetColor(ShaderLibrary.EmissionColor, new Color(0.1f, 0.8f, 0.7f));
        SceneKit.Model("Glow Cone", MeshRegistry.Get("Cone"), new Vector3(1f, 0.5f, 7f), Vector3.Zero, Vector3.One, glow);

        // A plank with a highlight band sweeping across it (second slot draws the same mesh again).
        var band = new Material(ShaderLibrary.Highlight) { Name = "Band" };
        band.SetColor("MAIN_COLOR", new Color(1f, 1f, 1f, 0.8f));
        var plank = SceneKit.Model("Plank", MeshRegistry.Get("Cube"), new Vector3(-2.6f, 0.3f, -1.5f), new Vector3(0, -15, 0), new Vector3(2.2f, 0.6f, 0.6f),
            SceneKit.Lit(new Color(0.35f, 0.35f, 0.4f), "Plank"), band);
        plank.AddComponent<HighlightSweep>();

        var ribbon = new SceneObject("Ribbon");
        ribbon.Transform.Position = new Vector3(-0.6f, 0.05f, 10f);
        // Added without a mesh: WaveRibbon.Awake looks this filter up and puts its own mesh in it.
        ribbon.AddComponent<MeshFilter>();
        ribbon.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { SceneKit.Lit(Color.White, "Ribbon") };
        ribbon.AddComponent<WaveRibbon>();

        var label = SceneObject.Create("Label", new Vector3(0, 3.2f, 0)).AddComponent<TextLabel>();
        label.text = "Sandbox 42";
        label.fontSize = 0.6f;
        label.color = new Color(1f, 1f, 1f);

        var ring = SceneObject.Create("Ring", new Vector3(2.6f, 0.03f, 1.5f));
        // Turned 90 degrees about X to lie flat, and raised 0.03 so it doesn't flicker against the
        // ground at y 0. Its x and z are the ball's.
        ring.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var disc = ring.AddComponent<Disc>();
        disc.type = DiscType.Ring;
        disc.radius = 1.4f;
        disc.thickness = 0.18f;
        disc.color = new Color(1f, 0.95f, 0.2f);
        disc.dashed = true;
        disc.dashSize = 0.5f;
        disc.dashSpacing = 0.25f;

        var arc = SceneObject.Create("Arc", new Vector3(0, 0.03f, 0)).AddComponent<Disc>();
        arc.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        arc.type = DiscType.Arc;
        arc.radius = 1.6f;
        arc.thickness = 0.12f;
        arc.angleStart = 0f;
        // Angles are in radians: 1.5π is 270 degrees, which leaves a quarter of the circle open.
        arc.angleEnd = MathF.PI * 1.5f;
        arc.color = new Color(1f, 1f, 1f, 0.85f);

        // The object stays at the origin, so start and end read as world positions: from just
        // above the red block to the ball's x and z.
        var line = SceneObject.Create("Line", Vector3.Zero).AddComponent<Line>();
        line.start = new Vector3(0, 1.6f, 0);
        line.end = new Vector3(2.6f, 1.6f, 1.5f);
        line.thickness = 0.08f;
        line.color = new Color(0.1f, 0.1f, 0.1f);

        var sign = SceneObject.Create("Sign", new Vector3(-3.2f, 3.6f, 6f)).AddComponent<Engine.Shapes.Rectangle>();
        sign.width = 2.2f;
        sign.height = 0.7f;
        sign.cornerRadius = 0.2f;
        sign.color = new Color(0.15f, 0.5f, 0.9f);
        sign.colorEnd = new Color(0.4f, 0.8f, 1f);
        sign.fill = RectangleFill.Vertical;
        // Set 0.02 nearer the camera than the sign, so the text isn't in the same plane as its
        // panel.
        var signText = SceneObject.Create("Sign Text", new Vector3(-3.2f, 3.6f, 5.98f)).AddComponent<TextLabel>();
        signText.text = "Station";
        signText.fontSize = 0.45f;
        signText.faceCamera = false;
        _ = ball;
    }
}
