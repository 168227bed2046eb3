/*
 * Scrolls a texture by accumulating an offset: Start picks the material once and sets skip when
 * there is nothing to scroll, and FixedUpdate then advances the running sum and writes it to that
 * material.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Timing;

namespace Game.Effects;

/// <summary>
/// Scrolls one texture of its renderer's own material at <see cref="offset"/> texture units per second, every
/// physics step; the offset grows without wrapping.
/// </summary>
public sealed class MovingTexture : Behaviour
{
    public Renderer? mainRenderer;
    public string textureName = ShaderLibrary.BaseMap;
    public Vector2 offset;
    public Material? mainMat;
    public Vector2 matOffsetVec;

    bool skip;

    protected override void Start()
    {
        mainRenderer ??= GetComponent<Renderer>();
        mainMat = mainRenderer != null && mainRenderer.MaterialCount > 0 ? mainRenderer.Material : null;
        if (mainMat == null)
        {
            Log.Warning($"MovingTexture on '{Name}': no renderer with a material; nothing scrolls.");
            skip = true;
        }
        else if (!mainMat.Textures.ContainsKey(textureName))
        {
            // Checked only here, so a textureName changed after Start is used unverified.
            Log.Warning($"MovingTexture on '{Name}': the material '{mainMat.Name}' has no texture '{textureName}'; nothing scrolls.");
            skip = true;
        }
    }

    protected override void FixedUpdate()
    {
        if (skip || mainMat == null) return;
        // With offset (0.5, 0) and a 0.02 s step, X grows by 0.01. The sum starts from
        // matOffsetVec, not from the material's existing offset.
        matOffsetVec += offset * Time.DeltaTime;
        mainMat.SetTextureOffset(textureName, matOffsetVec);
    }
}
