using System.Text.Json.Serialization;
using Engine.Rendering;
using Engine.SceneData;

namespace Engine.Ui;

/// <summary>
/// Gives the <see cref="Image"/> on its object a material: the back end draws that image with the material's shader, in
/// a draw of its own at the image's place in the drawing order, over the image's rect, texture coordinates, texture
/// and colour. Only the highlight band (<see cref="ShaderLibrary.Highlight"/>) is drawn this way: its band lies across
/// the image's own texture coordinates and shows only where the image's texture is opaque. Any other shader, or no
/// material, leaves the image drawn plainly in its batch. Being a <see cref="Renderer"/>, it is what effects that move
/// a renderer's own material find on a screen image.
/// </summary>
[RequiresComponent(typeof(Image))]
public sealed class ImageMaterial : Renderer
{
    Image? image;

    /// <summary>The material the back end draws the image with now: slot 0, when it is the band shader; else none.</summary>
    [JsonIgnore]
    public Material? BandMaterial
    {
        get
        {
            var m = SharedMaterial;
            return m != null && m.Shader == ShaderLibrary.Highlight ? m : null;
        }
    }

    protected internal override void OnEnable()
    {
        image ??= GetComponent<Image>();
        if (image != null) image.Shading = this;
    }

    protected internal override void OnDisable()
    {
        if (image != null && ReferenceEquals(image.Shading, this)) image.Shading = null;
    }
}
