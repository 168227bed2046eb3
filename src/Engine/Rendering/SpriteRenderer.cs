using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A textured quad in the world: <see cref="sprite"/> (none: a flat colour) tinted by <see cref="color"/>, <see cref="size"/>
/// world units across in the object's local XY plane around <see cref="pivot"/>, or turned to face the camera. Seen from
/// both sides. Drawn in the scene pass with the transparent meshes, far to near, so its alpha blends with what lies
/// behind it. Colour tweens and colour follows on its object drive <see cref="color"/>.
/// </summary>
public sealed class SpriteRenderer : Behaviour, IColorTarget
{
    static readonly List<SpriteRenderer> liveSprites = new();

    public Texture? sprite;
    public Color color = Color.White;
    /// <summary>Width and height in world units (times the object's scale).</summary>
    public Vector2 size = Vector2.One;
    /// <summary>The point of the quad that sits on the object's position, (0, 0) bottom-left to (1, 1) top-right.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Turns the quad to face the camera (keeping the camera's up), instead of lying in the object's XY plane.</summary>
    public bool faceCamera;
    public bool flipX, flipY;

    Material? material;

    internal static void ResetLive() => liveSprites.Clear();

    /// <summary>Sprites enabled on active objects, for the back end.</summary>
    public static IReadOnlyList<SpriteRenderer> Live => liveSprites;

    /// <summary>The unit quad every sprite draws: (-0.5, -0.5) to (0.5, 0.5) in XY, both faces, uv (0, 0) at the top-left.</summary>
    public static Mesh Quad { get; } = MakeQuad();

    Color IColorTarget.TweenColor { get => color; set => color = value; }

    /// <summary>
    /// The sprite's own material (unlit, in the transparent queue, the sprite as its base map); the colour is drawn as
    /// the renderer's tint, so a colour tween changes no material.
    /// </summary>
    [JsonIgnore]
    public Material Material
    {
        get
        {
            material ??= new Material(ShaderLibrary.Unlit) { Name = Owner.Name + " (Sprite)", RenderQueue = Material.TransparentQueue };
            if (!ReferenceEquals(material.MainTexture, sprite)) material.MainTexture = sprite;
            return material;
        }
    }

    /// <summary>The quad's world matrix: size, pivot and flips, then the object's transform (turned to the camera when facing it).</summary>
    public Matrix4x4 WorldMatrix(Vector3 cameraRight, Vector3 cameraUp)
    {
        var local = Matrix4x4.CreateTranslation(0.5f - pivot.X, 0.5f - pivot.Y, 0f)
            * Matrix4x4.CreateScale(size.X * (flipX ? -1f : 1f), size.Y * (flipY ? -1f : 1f), 1f);
        var world = Transform.LocalToWorldMatrix;
        if (!faceCamera) return local * world;
        var scale = Transform.LossyScale;
        var right = Vector3.Normalize(cameraRight) * scale.X;
        var up = Vector3.Normalize(cameraUp) * scale.Y;
        var forward = Vector3.Normalize(Vector3.Cross(cameraRight, cameraUp)) * scale.Z;
        var p = Transform.Position;
        var facing = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, forward.X, forward.Y, forward.Z, 0, p.X, p.Y, p.Z, 1);
        return local * facing;
    }

    internal override void EngineEnable() => liveSprites.Add(this);
    internal override void EngineDisable() => liveSprites.Remove(this);

    static Mesh MakeQuad()
    {
        var m = new Mesh("Sprite quad", 8, 12) { VertexCount = 8, IndexCount = 12 };
        for (var side = 0; side < 2; side++)
        {
            var n = side == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
            for (var i = 0; i < 4; i++)
            {
                var x = i is 1 or 2 ? 0.5f : -0.5f;
                var y = i >= 2 ? 0.5f : -0.5f;
                var k = side * 4 + i;
                m.Vertices[k] = new Vector3(x, y, 0f);
                m.Normals[k] = n;
                m.Uvs[k] = new Vector2(x + 0.5f, 0.5f - y);
                m.Colors[k] = new Color32(255, 255, 255);
            }
        }
        // Clockwise seen from -Z (the front), then the same corners the other way round for the back.
        ReadOnlySpan<ushort> idx = [0, 3, 2, 0, 2, 1, 4, 5, 6, 4, 6, 7];
        for (var i = 0; i < idx.Length; i++) m.Indices[i] = idx[i];
        m.MarkChanged();
        return m;
    }
}
