namespace Engine.Ui;

/// <summary>How a canvas turns the window size into its scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blend between matching the reference width (0) and height (1), logarithmically.</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference area fits in the window (the smaller of the two ratios).</summary>
    Expand,
    /// <summary>The reference area covers the window (the larger of the two ratios).</summary>
    Shrink,
    /// <summary>
    /// The window's shorter side matches the reference's shorter side, so a HUD keeps its size in pixels when
    /// the window turns from portrait to landscape instead of growing with the width; it shrinks only when the
    /// window's longer side cannot hold the reference's longer side.
    /// </summary>
    ShortSide,
}
