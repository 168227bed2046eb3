using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// The visible graphics of every enabled root canvas in drawing order: canvases by sort order, then depth
/// first with parents before children and siblings in order, so later entries lie on top. Pointer hits walk
/// the same list backwards. Rebuilt without allocating once the list has grown.
/// </summary>
public static class UiDrawList
{
    static readonly List<UiDrawEntry> entries = new(64);

    public static ReadOnlySpan<UiDrawEntry> Entries => CollectionsMarshal.AsSpan(entries);
    public static int Count => entries.Count;

    /// <summary>Lays out the canvases and collects their graphics.</summary>
    public static void Build()
    {
        Canvas.UpdateLayout();
        entries.Clear();
        var canvases = Canvas.Sorted;
        for (var i = 0; i < canvases.Count; i++) Walk(canvases[i], canvases[i].Transform, 1f, true, true);
    }

    static void Walk(Canvas canvas, Transform t, float alpha, bool interactable, bool blocks)
    {
        var so = t.Owner;
        if (!so.ActiveSelf) return;
        var group = so.GetComponent<CanvasGroup>();
        if (group != null)
        {
            var a = Math.Clamp(group.alpha, 0f, 1f);
            if (group.ignoreParentGroups) { alpha = a; interactable = group.interactable; blocks = group.blocksRaycasts; }
            else { alpha *= a; interactable &= group.interactable; blocks &= group.blocksRaycasts; }
        }
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled && g.IsAlive) entries.Add(new UiDrawEntry(g, canvas, alpha, interactable, blocks));
        for (var i = 0; i < t.ChildCount; i++) Walk(canvas, t.GetChild(i), alpha, interactable, blocks);
    }

    internal static void Clear() => entries.Clear();
}
