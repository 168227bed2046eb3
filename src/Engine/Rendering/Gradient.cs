namespace Engine.Rendering;

/// <summary>
/// Colour keys and alpha keys over 0–1, blended linearly. The key arrays are copied in and out, so
/// changing a key means reading the array, changing it and setting it back.
/// </summary>
public sealed class Gradient
{
    GradientColorKey[] colors = { new(Color.White, 0f), new(Color.White, 1f) };
    GradientAlphaKey[] alphas = { new(1f, 0f), new(1f, 1f) };

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[]? alphaKeys = null)
    {
        this.colorKeys = colorKeys;
        if (alphaKeys != null) this.alphaKeys = alphaKeys;
    }

    /// <summary>A copy of the colour keys, in time order.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])colors.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0) throw new ArgumentException("A gradient needs at least one colour key.", nameof(value));
            colors = (GradientColorKey[])value.Clone();
            Array.Sort(colors, static (a, b) => a.time.CompareTo(b.time));
        }
    }

    /// <summary>A copy of the alpha keys, in time order.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])alphas.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0) throw new ArgumentException("A gradient needs at least one alpha key.", nameof(value));
            alphas = (GradientAlphaKey[])value.Clone();
            Array.Sort(alphas, static (a, b) => a.time.CompareTo(b.time));
        }
    }

    public int ColorKeyCount => colors.Length;

    public Color GetColorKey(int index) => colors[index].color;

    /// <summary>Replaces the colour of key <paramref name="index"/>, its time kept, without copying the keys (it can run every frame).</summary>
    public void SetColorKey(int index, Color color) => colors[index].color = color;

    /// <summary>The colour at <paramref name="time"/> (clamped to 0–1), alpha from the alpha keys.</summary>
    public Color Evaluate(float time)
    {
        time = Math.Clamp(time, 0f, 1f);
        var c = colors[^1].color;
        if (time <= colors[0].time) c = colors[0].color;
        else
        {
            for (var i = 1; i < colors.Length; i++)
            {
                if (time > colors[i].time) continue;
                var a = colors[i - 1];
                var b = colors[i];
                var span = b.time - a.time;
                c = Color.Lerp(a.color, b.color, span > 0f ? (time - a.time) / span : 1f);
                break;
            }
        }
        var alpha = alphas[^1].alpha;
        if (time <= alphas[0].time) alpha = alphas[0].alpha;
        else
        {
            for (var i = 1; i < alphas.Length; i++)
            {
                if (time > alphas[i].time) continue;
                var a = alphas[i - 1];
                var b = alphas[i];
                var span = b.time - a.time;
                alpha = a.alpha + (b.alpha - a.alpha) * (span > 0f ? (time - a.time) / span : 1f);
                break;
            }
        }
        c.A = alpha;
        return c;
    }
}
