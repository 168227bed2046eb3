using Engine.Core;
using Engine.Rendering;

namespace Sandbox;

/// <summary>Shows a number that counts up every few frames (labels whose text changes).</summary>
public sealed class CountingLabel : Behaviour
{
    public int every = 10;
    TextLabel? label;
    int frames, value;
    string[] texts = Array.Empty<string>();

    protected override void Awake()
    {
        label = GetComponent<TextLabel>();
        // Made once: the per-frame path only picks one.
        texts = new string[100];
        for (var i = 0; i < texts.Length; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (label == null || ++frames % every != 0) return;
        value = (value + 1) % texts.Length;
        label.text = texts[value];
    }
}
