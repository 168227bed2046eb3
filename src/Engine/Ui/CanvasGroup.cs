using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Settings for a whole subtree: <see cref="alpha"/> multiplies into every graphic below (and into nested
/// groups), <see cref="interactable"/> off disables the buttons below, <see cref="blocksRaycasts"/> off lets
/// the pointer pass through everything below. <see cref="ignoreParentGroups"/> starts the product afresh.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>The combined group settings that apply to an object, walking up its parents.</summary>
    public static void Resolve(Transform t, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var p = t; p != null; p = p.Parent)
        {
            var g = p.Owner.GetComponent<CanvasGroup>();
            if (g == null) continue;
            alpha *= Math.Clamp(g.alpha, 0f, 1f);
            interactable &= g.interactable;
            blocksRaycasts &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
    }
}
