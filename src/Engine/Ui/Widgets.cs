using Engine.Core;

namespace Engine.Ui;

/// <summary>What the widgets share: their own rect, and whether a press can reach them.</summary>
internal static class Widgets
{
    /// <summary>The object's RectTransform, kept in <paramref name="cache"/>, added on first use when it has none.</summary>
    public static RectTransform OwnRect(Component c, ref RectTransform? cache)
    {
        if (cache == null || !cache.IsAlive) cache = c.GetComponent<RectTransform>() ?? c.AddComponent<RectTransform>();
        return cache;
    }

    /// <summary>Interactable, enabled, active, and no canvas group above switches interaction off.</summary>
    public static bool Interactable(Behaviour b, bool interactable)
    {
        if (!interactable || !b.IsActiveAndEnabled) return false;
        CanvasGroup.Resolve(b.Transform, out _, out var groupInteractable, out _);
        return groupInteractable;
    }
}
