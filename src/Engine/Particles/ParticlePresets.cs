using System.Numerics;
using Engine.Core;

namespace Engine.Particles;

/// <summary>
/// Particle looks by name, one row per preset, registered by the game at start-up (registrations outlive an engine
/// reset). Placed in code with <see cref="Create"/> or <see cref="Apply"/>, and in scene files with the system's
/// <c>preset</c> field.
/// </summary>
public static class ParticlePresets
{
    static readonly List<(string Name, Action<ParticleSystem> Apply)> rows = new();

    /// <summary>Adds a preset, or replaces the one of that name.</summary>
    public static void Register(string name, Action<ParticleSystem> apply)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(apply);
        var i = IndexOf(name);
        if (i >= 0) rows[i] = (name, apply);
        else rows.Add((name, apply));
    }

    /// <summary>The registered names, in registration order.</summary>
    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var row in rows) yield return row.Name;
        }
    }

    /// <summary>A new object named <paramref name="name"/> at <paramref name="position"/> with the preset's system; it plays on its first frame.</summary>
    public static ParticleSystem Create(string name, Vector3 position, Transform? parent = null)
    {
        var so = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        so.Transform.Position = position;
        var ps = so.AddComponent<ParticleSystem>();
        Apply(ps, name);
        return ps;
    }

    /// <summary>Sets every field of <paramref name="ps"/> to the named preset; an unknown name is an error naming the known ones.</summary>
    public static void Apply(ParticleSystem ps, string name)
    {
        var i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"No particle preset is called '{name}' (known: {string.Join(", ", Names)}).", nameof(name));
        rows[i].Apply(ps);
    }

    static int IndexOf(string name)
    {
        for (var i = 0; i < rows.Count; i++)
            if (string.Equals(rows[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
