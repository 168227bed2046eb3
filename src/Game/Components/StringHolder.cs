using System.Numerics;
using Engine.Core;

namespace Game.Components;

/// <summary>
/// One holder object ("StringHolder", at the origin) that gathers loose objects out of the hierarchies they
/// came from (cut ropes, strings of a burst balloon), made on first use and cleared by an engine reset.
/// </summary>
public sealed class StringHolder : Behaviour
{
    public static StringHolder? _instance;

    internal static void ResetClassState() => _instance = null;

    public static void CheckInstance()
    {
        if (_instance != null && _instance.IsAlive) return;
        var so = new SceneObject("StringHolder");
        so.Transform.Position = Vector3.Zero;
        _instance = so.AddComponent<StringHolder>();
    }

    /// <summary>Moves <paramref name="tf"/> under the holder, at the world origin.</summary>
    public static void AddString(Transform tf)
    {
        if (tf == null || !tf.IsAlive) return;
        CheckInstance();
        tf.SetParent(_instance!.Transform, keepWorldPose: true);
        tf.Position = Vector3.Zero;
    }
}
