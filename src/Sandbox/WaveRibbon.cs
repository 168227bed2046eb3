/*
 * Builds a grid mesh and sends a sine wave along its length. Awake allocates the mesh, fills the
 * indices and colours once, and hands it to a MeshFilter; Update then advances the phase and has
 * Rewrite recompute positions and normals. Rewrite rereads the public fields each time, so width,
 * length and amplitude can change live, but columns and rows must keep the values Awake sized the
 * mesh with.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Sandbox;

/// <summary>
/// A strip of <see cref="columns"/> × <see cref="rows"/> vertices whose heights are rewritten in place every
/// frame, standing in for the train body and the road (dynamic meshes).
/// </summary>
public sealed class WaveRibbon : Behaviour
{
    // At most 255 × 255 vertices: one mesh holds 65535.
    [Engine.SceneData.ValueRange(2, 255)]
    public int columns = 4;
    [Engine.SceneData.ValueRange(2, 255)]
    public int rows = 100;
    public float width = 2f;
    public float length = 20f;
    public float amplitude = 0.4f;
    public Color colorA = new(0.95f, 0.55f, 0.2f);
    public Color colorB = new(0.95f, 0.85f, 0.3f);

    Mesh? mesh;
    float phase;

    public Mesh? RibbonMesh => mesh;

    protected override void Awake()
    {
        var n = columns * rows;
        mesh = new Mesh("ribbon", n, (columns - 1) * (rows - 1) * 6, dynamic: true) { VertexCount = n, IndexCount = (columns - 1) * (rows - 1) * 6 };
        var k = 0;
        for (var j = 0; j < rows - 1; j++)
            for (var i = 0; i < columns - 1; i++)
            {
                // With 4 columns, j = 1 and i = 2 give a = 6, b = 7, c = 10, d = 11.
                var a = (ushort)(j * columns + i);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + columns);
                var d = (ushort)(c + 1);
                // Clockwise seen from above (+Y): a, c, d then a, d, b.
                mesh.Indices[k++] = a; mesh.Indices[k++] = c; mesh.Indices[k++] = d;
                mesh.Indices[k++] = a; mesh.Indices[k++] = d; mesh.Indices[k++] = b;
            }
        for (var j = 0; j < rows; j++)
        {
            // Bands of four rows: 0 to 3 take colorA, 4 to 7 colorB, then colorA again.
            var c = ((j / 4) & 1) == 0 ? colorA.ToColor32() : colorB.ToColor32();
            for (var i = 0; i < columns; i++) mesh.Colors[j * columns + i] = c;
        }
        Rewrite();
        var filter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
    }

    protected override void Update()
    {
        phase += Time.DeltaTime * 2f;
        Rewrite();
    }

    void Rewrite()
    {
        var m = mesh!;
        for (var j = 0; j < rows; j++)
        {
            var z = length * j / (rows - 1);
            // Subtracting the phase moves crests toward +Z, at 2 / 0.6, about 3.3 units per
            // second.
            var y = MathF.Sin(z * 0.6f - phase) * amplitude;
            // The derivative of y by z, hence the extra 0.6; change both frequencies together or
            // the lighting no longer matches the surface.
            var slope = MathF.Cos(z * 0.6f - phase) * amplitude * 0.6f;
            var n = Vector3.Normalize(new Vector3(0, 1, -slope));
            for (var i = 0; i < columns; i++)
            {
                // Centred on zero: 4 columns at width 2 give -1, -0.33, 0.33 and 1. Without the
                // float cast the division would truncate.
                var x = width * ((float)i / (columns - 1) - 0.5f);
                var v = j * columns + i;
                m.Vertices[v] = new Vector3(x, y, z);
                m.Normals[v] = n;
            }
        }
        m.MarkChanged();
    }
}
