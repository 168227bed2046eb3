/*
 * Checks what deformers do to vertices, and when a DeformableMesh recomputes. The helpers build an
 * object with a mesh, append deformers to its list, and run the stack by ForceUpdate or by whole
 * frames; results are read from Working, the deformed copy. Expected points are worked out by
 * hand, so most cases use loose points instead of real shapes. Tests of when work is done compare
 * readings of the static UpdatesDone counter, never its absolute value.
 */
using System.Numerics;
using Engine.Core;
using Engine.Deformation;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.Tests.Deformation;

public class DeformerTests : EngineTest
{
    /// <summary>
    /// Bending keeps the bar's length, so the radius is length over angle: 1 / (π/2) = 2/π, about
    /// 0.637.
    /// </summary>
    const float R90 = 2f / MathF.PI;    // radius of a unit bar bent by 90°
    /// <summary>
    /// Each half is 0.5 long and turns through 90°, giving 0.5 / (π/2) = 1/π, about 0.318.
    /// </summary>
    const float R180 = 1f / MathF.PI;   // radius of each half of a unit bar bowed by 180°

    // A mesh of loose points (one degenerate triangle each) so each case reads one vertex.
    static Mesh Points(params Vector3[] points)
    {
        // The constructor gets the sizes, and the counts are set separately because the arrays are
        // filled by hand below. Indices are cast to ushort, so keep the points below 65,536.
        var m = new Mesh("points", points.Length, points.Length * 3) { VertexCount = points.Length, IndexCount = points.Length * 3 };
        for (var i = 0; i < points.Length; i++)
        {
            m.Vertices[i] = points[i];
            m.Indices[i * 3] = m.Indices[i * 3 + 1] = m.Indices[i * 3 + 2] = (ushort)i;
        }
        // Plain array writes can't announce themselves, so this comes after the last of them.
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// The filter and the deformable start with the same source mesh. Once the stack has run, the
    /// filter holds the working copy instead, so read the source from d.mesh.
    /// </summary>
    static DeformableMesh Deformable(Mesh mesh, string name = "prop")
    {
        var so = new SceneObject(name);
        so.AddComponent<MeshFilter>().sharedMesh = mesh;
        so.AddComponent<MeshRenderer>();
        var d = so.AddComponent<DeformableMesh>();
        d.mesh = mesh;
        return d;
    }

    /// <summary>
    /// Puts the deformer on the mesh's own object, so its space is the mesh's space. Settings are
    /// applied before it joins the list, and the order of Add calls is the order of the stack.
    /// </summary>
    static T Add<T>(DeformableMesh mesh, Action<T> set) where T : Deformer, new()
    {
        var d = mesh.AddComponent<T>();
        set(d);
        mesh.deformers.Add(d);
        return d;
    }

    /// <summary>
    /// Uses a new object for each call, so nothing carries over between rows. ForceUpdate runs the
    /// stack at once, without advancing a frame.
    /// </summary>
    static Vector3 DeformOne(Func<DeformableMesh, Deformer> add, Vector3 p)
    {
        var m = Deformable(Points(p));
        add(m);
        m.ForceUpdate();
        return m.Working!.Vertices[0];
    }

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    // Each kind against a point worked out by hand.
    public static TheoryData<string, Func<DeformableMesh, Deformer>, Vector3, Vector3> Analytic => new()
    {
        { "bend 90° puts a unit bar's top on the arc", m => Add<BendDeformer>(m, d => { d.angle = 90; d.bottom = 0; d.top = 1; }), new(0, 1, 0), new(0, R90, R90) },
        { "bend: past the top runs straight on", m => Add<BendDeformer>(m, d => { d.angle = 90; d.bottom = 0; d.top = 1; }), new(0, 2, 0), new(0, R90, R90 + 1) },
        { "bend: below the bottom stays", m => Add<BendDeformer>(m, d => { d.angle = 90; d.bottom = 0; d.top = 1; }), new(0.3f, -1, 0), new(0.3f, -1, 0) },
        { "bounded bend bows both halves", m => Add<BoundedBendDeformer>(m, d => d.angle = 180), new(0, -0.5f, 0), new(0, -R180, R180) },
        { "twist 180° turns the top face round", m => Add<TwistDeformer>(m, d => { d.endAngle = 180; }), new(0.5f, 1, 0.2f), new(-0.5f, 1, -0.2f) },
        { "twist: the bottom keeps its start angle", m => Add<TwistDeformer>(m, d => { d.endAngle = 180; }), new(0.5f, 0, 0.2f), new(0.5f, 0, 0.2f) },
        { "twirl turns the inside fully", m => Add<TwirlDeformer>(m, d => { d.angle = 90; d.inner = 1; d.outer = 2; }), new(0.5f, 0, 0), new(0, 0, -0.5f) },
        { "twirl leaves the outside", m => Add<TwirlDeformer>(m, d => { d.angle = 90; d.inner = 1; d.outer = 2; }), new(3, 0, 0), new(3, 0, 0) },
        { "spherify", m => Add<SpherifyDeformer>(m, d => d.radius = 1), new(2, 0, 0), new(1, 0, 0) },
        { "cylindrify keeps the height", m => Add<CylindrifyDeformer>(m, d => d.radius = 1), new(0, 5, 3), new(0, 5, 1) },
        { "cubify onto a 2-box", m => Add<CubifyDeformer>(m, d => { d.width = 2; d.height = 2; d.length = 2; }), new(0.5f, 0.5f, 0), new(1, 1, 0) },
        { "bulge doubles the middle", m => Add<BulgeDeformer>(m, d => { }), new(1, 0, 0), new(2, 0, 0) },
        { "half a bulge", m => Add<BulgeDeformer>(m, d => d.factor = 0.5f), new(1, 0, 0), new(1.5f, 0, 0) },
        { "taper to a point", m => Add<TaperDeformer>(m, d => d.factor = -1), new(1, 1, 0), new(0, 1, 0) },
        { "taper halfway up", m => Add<TaperDeformer>(m, d => d.factor = -1), new(1, 0.5f, 0), new(0.5f, 0.5f, 0) },
        { "skew", m => Add<SkewDeformer>(m, d => d.factor = 2), new(0, 0.5f, 0), new(1, 0.5f, 0) },
        { "radial skew", m => Add<RadialSkewDeformer>(m, d => { }), new(1, 1, 0), new(2, 1, 0) },
        { "magnet at its falloff", m => Add<MagnetDeformer>(m, d => d.falloff = 1), new(1, 0, 0), new(1 - MathF.Exp(-1), 0, 0) },
        { "sine crest", m => Add<SineDeformer>(m, d => { d.amplitude = 1; d.frequency = 0.25f; }), new(1, 0, 0), new(1, 1, 0) },
        { "ripple crest", m => Add<RippleDeformer>(m, d => { d.amplitude = 1; d.frequency = 0.25f; d.outerRadius = 10; }), new(1, 0, 0), new(1, 1, 0) },
        { "ripple: outside its rings", m => Add<RippleDeformer>(m, d => { d.amplitude = 1; d.outerRadius = 0.5f; }), new(1, 0, 0), new(1, 0, 0) },
        { "wave crest", m => Add<WaveDeformer>(m, d => { d.waveLength = 1; d.steepness = 0.5f; d.speed = 0; }), new(0.25f, 0, 0), new(0.25f, 0.5f / (2 * MathF.PI), 0) },
        { "star point", m => Add<StarDeformer>(m, d => { d.frequency = 4; d.magnitude = 0.5f; d.offset = 90; }), new(1, 0, 0), new(1.5f, 0, 0) },
        { "stretch doubles the height", m => Add<SquashAndStretchDeformer>(m, d => { d.factor = 1; d.curvature = 0; }), new(0, 1, 0), new(0, 2, 0) },
        { "stretch narrows the middle", m => Add<SquashAndStretchDeformer>(m, d => { d.factor = 3; d.curvature = 1; }), new(1, 0.5f, 0), new(0.5f, 2, 0) },
        { "melt sinks to a third", m => Add<MeltDeformer>(m, d => { d.top = 3; d.radius = 0; d.verticalMagnitude = 0; d.radialMagnitude = 0; }), new(0, 3, 0), new(0, 1, 0) },
        { "curve scale", m => Add<CurveScaleDeformer>(m, d => d.curve = new[] { 1f, 1f }), new(1, 0, 0), new(2, 0, 0) },
        { "curve displacement", m => Add<CurveDisplacementDeformer>(m, d => d.curve = new[] { 0f, 1f }), new(0.5f, 0, 0), new(0.5f, 0.5f, 0) },
        { "lathe displacement", m => Add<LatheDisplacementDeformer>(m, d => d.curve = new[] { 0.5f }), new(1, 0, 0), new(1.5f, 0, 0) },
        { "radial curve", m => Add<RadialCurveDeformer>(m, d => { d.curve = new[] { 1f, 0f }; d.falloff = 2; }), new(1, 0, 0), new(1, 0.5f, 0) },
    };

    /// <summary>
    /// Some rows traced: a taper of -1 at half height scales by 1 - 0.5 = 0.5. A sine of frequency
    /// 0.25 at distance 1 is a quarter of a cycle in, so it is at its crest. The wave's height is
    /// steepness over 2π / waveLength, 0.5 / 2π or about 0.08. A stretch of 3 multiplies the height
    /// by 4, from 0.5 to 2, and halves the width at the middle. Past its top, a 90° bend runs on
    /// along +Z, hence R90 + 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Analytic))]
    public void EachKindMovesAPointWhereItsMathsSays(string name, Func<DeformableMesh, Deformer> add, Vector3 from, Vector3 to)
    {
        // The name takes no part in the maths; it tells the rows apart when one fails.
        Assert.NotNull(name);
        Near(to, DeformOne(add, from));
    }

    /// <summary>
    /// Each row must move the test point before its factor is zeroed. The settings left alone do
    /// that with their defaults, while SquashAndStretchDeformer is given a factor of 1.
    /// </summary>
    public static TheoryData<Func<DeformableMesh, Deformer>> FactorKinds => new()
    {
        m => Add<MagnetDeformer>(m, _ => { }), m => Add<LatheDisplacementDeformer>(m, _ => { }), m => Add<CylindrifyDeformer>(m, _ => { }),
        m => Add<CurveScaleDeformer>(m, _ => { }), m => Add<CurveDisplacementDeformer>(m, _ => { }), m => Add<CubifyDeformer>(m, _ => { }),
        m => Add<BulgeDeformer>(m, _ => { }), m => Add<MeltDeformer>(m, _ => { }), m => Add<RadialCurveDeformer>(m, _ => { }),
        m => Add<TaperDeformer>(m, _ => { }), m => Add<SpherifyDeformer>(m, _ => { }), m => Add<SkewDeformer>(m, _ => { }),
        m => Add<RadialSkewDeformer>(m, _ => { }), m => Add<SquashAndStretchDeformer>(m, d => d.factor = 1),
    };

    [Theory]
    [MemberData(nameof(FactorKinds))]
    public void FactorZeroLeavesTheMeshAsItWas(Func<DeformableMesh, Deformer> add)
    {
        // Three unequal, non-zero coordinates, so a change along any axis shows.
        var p = new Vector3(0.7f, 0.4f, -0.3f);
        var m = Deformable(Points(p));
        var d = add(m);
        Assert.True(d.HasFactor);
        m.ForceUpdate();
        // Without this check, a deformer that did nothing at all would pass the one below.
        Assert.NotEqual(p, m.Working!.Vertices[0]);
        d.Set(DeformerProperty.Factor, 0f);
        m.ForceUpdate();
        // Compared exactly, with no tolerance: a factor of zero may not leave even a rounding
        // error.
        Assert.Equal(p, m.Working.Vertices[0]);
    }

    [Fact]
    public void EachDeformerWorksInItsOwnObjectsSpace()
    {
        // The axis will sit at height 1, so the first point lies at its origin and the second one
        // unit above it.
        var m = Deformable(Points(new Vector3(0, 1, 0), new Vector3(0, 2, 0)));
        var axis = new SceneObject("bend axis");
        axis.Transform.SetParent(m.Transform, false);
        axis.Transform.LocalPosition = new Vector3(0, 1, 0);
        var bend = axis.AddComponent<BendDeformer>();
        // Only the angle is set, so the expected points rest on the default range being 0 to 1.
        bend.angle = 90;
        m.deformers.Add(bend);
        // The axis is a child and moves along with the mesh. Only their relative placing may
        // count, so the expected points have no 5 in them.
        m.Transform.Position = new Vector3(5, 0, 0);
        m.ForceUpdate();
        Near(new Vector3(0, 1, 0), m.Working!.Vertices[0]);
        // In the axis's space the point is (0, 1, 0) and bends to (0, R90, R90); going back to the
        // mesh's space adds the 1.
        Near(new Vector3(0, 1 + R90, R90), m.Working.Vertices[1]);

        // Turning the deformer's object turns the bend: about Y by 90°, its +Z is the mesh's +X.
        axis.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // A plain frame, not ForceUpdate: turning the transform alone has to be noticed as a
        // change.
        Frames(1);
        Near(new Vector3(R90, 1 + R90, 0), m.Working.Vertices[1]);
    }

    [Fact]
    public void TheStackRunsInListOrder()
    {
        // At height 1 the point gets the full twist of 90° and a skew of 1 · 1 along X.
        var p = new Vector3(0.5f, 1, 0);
        Vector3 Run(bool skewFirst)
        {
            var m = Deformable(Points(p));
            void Skew() => Add<SkewDeformer>(m, d => d.factor = 1);
            void Twist() => Add<TwistDeformer>(m, d => d.endAngle = 90);
            // Add appends to the list, so the order of these calls is what the test varies.
            if (skewFirst) { Skew(); Twist(); } else { Twist(); Skew(); }
            m.ForceUpdate();
            return m.Working!.Vertices[0];
        }
        // skew: (1.5, 1, 0), then twist 90°: (0, 1, -1.5); twist first: (0, 1, -0.5), then skew: (1, 1, -0.5).
        Near(new Vector3(0, 1, -1.5f), Run(true));
        Near(new Vector3(1, 1, -0.5f), Run(false));
    }

    [Fact]
    public void AStillStackIsNotRecomputedAndAChangeIs()
    {
        var m = Deformable(Points(new Vector3(0, 1, 0)));
        var bend = Add<BendDeformer>(m, d => d.angle = 45);
        // The first frame does the initial computation, so the count is read after it.
        Frames(1);
        var after = DeformableMesh.UpdatesDone;
        Frames(5);
        Assert.Equal(after, DeformableMesh.UpdatesDone);

        bend.angle = 90;
        Frames(1);
        Assert.Equal(after + 1, DeformableMesh.UpdatesDone);
        Near(new Vector3(0, R90, R90), m.Working!.Vertices[0]);

        // Switching a deformer off counts as a change too, and the point must return to exactly
        // where it started.
        bend.Enabled = false;
        Frames(1);
        Assert.Equal(new Vector3(0, 1, 0), m.Working.Vertices[0]);

        var moving = Add<SineDeformer>(m, d => { d.amplitude = 1; d.speed = 1; });
        // This frame takes in the new deformer, so the count below covers only the animation.
        Frames(1);
        var withSine = DeformableMesh.UpdatesDone;
        Frames(3);
        // A sine with a non-zero speed depends on time, so three frames cost three updates though
        // no setting changed.
        Assert.Equal(withSine + 3, DeformableMesh.UpdatesDone);
        Assert.True(moving.Animated);
    }

    [Fact]
    public void ForceUpdateShowsAChangeInTheSameFrame()
    {
        var m = Deformable(Points(new Vector3(0, 1, 0)));
        var bend = Add<BendDeformer>(m, d => d.angle = 0);
        // A bend of 0° gives a working copy equal to the source, the baseline for the next checks.
        Frames(1);
        bend.angle = 90;
        // Setting a field leaves the working copy alone until an update runs.
        Assert.Equal(new Vector3(0, 1, 0), m.Working!.Vertices[0]);
        // The working copy is rewritten in place, so the version is what shows that its contents
        // are new.
        var version = m.Working.Version;
        m.ForceUpdate();
        Near(new Vector3(0, R90, R90), m.Working.Vertices[0]);
        Assert.True(m.Working.Version > version);
        // The frame after has nothing left to do.
        var done = DeformableMesh.UpdatesDone;
        Frames(1);
        Assert.Equal(done, DeformableMesh.UpdatesDone);
    }

    [Fact]
    public void NormalsAndBoundsFollowTheDeformedShape()
    {
        var sphere = Primitives.Sphere(16, 12);
        var m = Deformable(sphere);
        // The sphere's radius is 0.5, so this range spans it exactly. The bottom stays at -0.5 and
        // the height of 1 doubles, which puts the top at 1.5.
        var stretch = Add<SquashAndStretchDeformer>(m, d => { d.factor = 1; d.bottom = -0.5f; d.top = 0.5f; d.curvature = 0; });
        Frames(1);
        var w = m.Working!;
        Assert.Equal(-0.5f, w.BoundsMin.Y, 3);
        Assert.Equal(1.5f, w.BoundsMax.Y, 3);
        for (var i = 0; i < w.VertexCount; i++)
        {
            // The stretched shape runs from -0.5 to 1.5, so its centre is at 0.5. The shape is
            // convex, so a normal facing away from that centre has a positive dot product.
            var outward = w.Vertices[i] - new Vector3(0, 0.5f, 0);
            Assert.True(Vector3.Dot(w.Normals[i], outward) > 0f, $"normal {i} points inward");
            Assert.Equal(1f, w.Normals[i].Length(), 3);
        }
        // The drawn mesh is the working copy; the original is never written.
        Assert.Same(w, m.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(0.5f, sphere.BoundsMax.Y, 3);
        Assert.NotNull(stretch);
    }

    [Fact]
    public void BadInputDrawsTheMeshUndeformedWithOneWarning()
    {
        using var log = new LogCapture();
        var p = new Vector3(0.5f, 1, 0);
        var m = Deformable(Points(p), "jelly");
        // NaN is the fault that stops this stack. Three frames follow, to show that the warning
        // isn't repeated on each one.
        var bend = Add<BendDeformer>(m, d => d.angle = float.NaN);
        m.deformers.Add(null);
        Frames(3);
        Assert.Equal(p, m.Working!.Vertices[0]);
        Assert.Single(log.Warnings);
        Assert.Contains("jelly", log.Warnings.First());

        // Fixed settings deform again; a result that overflows is refused the same way.
        bend.angle = 90;
        Frames(1);
        // The null entry is still in the list here, so a null alone doesn't stop the other
        // deformers.
        Near(new Vector3(0.5f, R90, R90), m.Working.Vertices[0]);
        // Two enormous scales in a row, so that the second multiplies a value that is already near
        // the limit of a float.
        var huge = Add<CurveScaleDeformer>(m, d => d.bias = float.MaxValue);
        Add<CurveScaleDeformer>(m, d => d.bias = float.MaxValue);
        Frames(1);
        Assert.Equal(p, m.Working.Vertices[0]);
        Assert.NotNull(huge);

        // Room for one vertex, but no counts are set, so there is nothing to deform.
        var empty = Deformable(new Mesh("empty", 1, 1), "empty prop");
        var none = Deformable(Points(p), "no mesh");
        none.mesh = null;
        // Read after the earlier warnings, so the difference comes from the two new objects: one
        // warning each over three frames. The overflowing stack is still failing in those frames
        // and must add none.
        var before = log.Warnings.Count();
        Frames(3);
        Assert.Equal(before + 2, log.Warnings.Count());
        Assert.Null(empty.Working);
    }

    [Fact]
    public void SettingsAreReachedByNameAndAMissingOneFailsLoudly()
    {
        var m = Deformable(Points(Vector3.Zero));
        var twist = Add<TwistDeformer>(m, _ => { });
        twist.Set(DeformerProperty.EndAngle, 30f);
        Assert.Equal(30f, twist.endAngle);
        Assert.Equal(30f, twist.Get(DeformerProperty.EndAngle));
        Assert.False(twist.HasFactor);
        var e = Assert.Throws<ArgumentException>(() => twist.Get(DeformerProperty.Factor));
        Assert.Contains("TwistDeformer", e.Message);
        // Every kind answers exactly its listed settings.
        foreach (var d in new Deformer[] { twist, Add<MeltDeformer>(m, _ => { }), Add<RippleDeformer>(m, _ => { }), Add<CubifyDeformer>(m, _ => { }) })
        {
            // All settings get distinct values before any is read. If the first two shared a
            // field, both would read 101 and the second Add would return false. Reading each
            // straight after writing it would hide that, so keep the loops apart.
            var seen = new HashSet<float>();
            var props = d.Properties.ToArray();
            for (var i = 0; i < props.Length; i++) d.Set(props[i], 100 + i);
            for (var i = 0; i < props.Length; i++) Assert.True(seen.Add(d.Get(props[i])), $"{d.GetType().Name}.{props[i]} shares a field");
        }
    }

    [Fact]
    public void ManyChangedMeshesShareTheWorkAcrossCoresWithTheSameResult()
    {
        var meshes = new List<DeformableMesh>();
        for (var i = 0; i < 8; i++)
        {
            var m = Deformable(Primitives.Sphere(24, 16), "ball " + i);
            // A different twist for each mesh, so results written to the wrong one would show.
            // Ball 0 gets no twist and is moved by its sine alone.
            Add<TwistDeformer>(m, d => d.endAngle = 30 * i);
            // The moving sine makes every mesh need an update in each frame, so all eight are due
            // together.
            Add<SineDeformer>(m, d => { d.amplitude = 0.1f; d.speed = 1; });
            meshes.Add(m);
        }
        DeformableMesh.ParallelVertices = 0;
        Frames(3);
        // Each mesh's copy from the shared frame is what its own stack gives alone at the same time.
        foreach (var m in meshes)
        {
            // Copied out first, because ForceUpdate writes over the same working vertices.
            var shared = m.Working!.Vertices.AsSpan(0, m.Working.VertexCount).ToArray();
            m.ForceUpdate();
            // No frame passes in between, so the sine sees the same time and the values must match
            // exactly.
            Assert.Equal(shared, m.Working.Vertices.AsSpan(0, shared.Length).ToArray());
            // Shows that the stack really moved something; two undeformed copies would be equal as
            // well.
            Assert.NotEqual(m.mesh!.Vertices[40], shared[40]);
        }
    }
}
