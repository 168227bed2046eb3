namespace Engine.Ui;

/// <summary>How much of an image is drawn for its fill amount.</summary>
public enum ImageFillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,
    /// <summary>A strip from the left (origin 0) or right (origin 1) edge.</summary>
    Horizontal,
    /// <summary>A strip from the bottom (origin 0) or top (origin 1) edge.</summary>
    Vertical,
    /// <summary>A sector around the centre starting at the bottom (0), right (1), top (2) or left (3).</summary>
    Radial,
}
