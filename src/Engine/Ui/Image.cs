using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// A coloured rectangle, optionally textured, drawn whole or filled to <see cref="fillAmount"/>.
/// Hits cover the whole rect regardless of the fill.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Drawn over the rect, tinted by the colour; none draws a flat colour.</summary>
    public Texture? texture;
    public ImageFillMethod fillMethod = ImageFillMethod.None;
    /// <summary>0 to 1.</summary>
    public float fillAmount = 1f;
    /// <summary>Edge or side the fill starts from; see <see cref="ImageFillMethod"/>.</summary>
    public int fillOrigin;
    /// <summary>Radial fills sweep clockwise (as seen on screen) when set.</summary>
    public bool fillClockwise = true;
    /// <summary>Rounds the corners of an unfilled image, in canvas units (at most half the shorter side).</summary>
    public float cornerRadius;

    /// <summary>The enabled <see cref="ImageMaterial"/> beside it, if any (kept by that component, so a frame looks nothing up).</summary>
    [JsonIgnore]
    public ImageMaterial? Shading { get; internal set; }

    /// <summary>Most points <see cref="GetFillPolygon"/> writes.</summary>
    public const int MaxFillPoints = ImageFill.MaxPoints;

    /// <summary>
    /// The drawn area as a triangle fan in local space: point 0 is the hub, each next pair of points closes a
    /// triangle with it. Returns the number of points written (0 when nothing shows).
    /// </summary>
    public int GetFillPolygon(Span<Vector2> points) =>
        ImageFill.Build(RectTransform.EnsurePlaced(), fillMethod, fillAmount, fillOrigin, fillClockwise, points);

    /// <summary>Drawn with rounded corners: a corner radius is set and the image is not filled.</summary>
    public bool IsRounded => cornerRadius > 0f && fillMethod == ImageFillMethod.None;

    /// <summary>The rounded outline as a fan (hub first); see <see cref="ImageFill.RoundedRect"/>.</summary>
    public int GetRoundedPolygon(Span<Vector2> points) => ImageFill.RoundedRect(RectTransform.EnsurePlaced(), cornerRadius, points);
}
