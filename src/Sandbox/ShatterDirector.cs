using System.Numerics;
using Engine.Core;
using Engine.Fracture;
using Engine.Physics;
using Engine.Timing;

namespace Sandbox;

/// <summary>
/// Shatters its crates one after another on a timeline (<see cref="firstAt"/>, then every <see cref="interval"/>
/// seconds), turning each crate's trigger solid and kicking every piece with <see cref="impulse"/>, as a hit from the
/// road does.
/// </summary>
public sealed class ShatterDirector : Behaviour
{
    public List<FracturedGeometry> crates = new();
    public float firstAt = 0.5f;
    public float interval = 0.4f;
    public Vector3 impulse = new(0, 10, 17);

    int next;

    protected override void Update()
    {
        while (next < crates.Count && Time.TimeAsFloat >= firstAt + next * interval)
        {
            var crate = crates[next++];
            // As a hit obstacle does: its trigger turns solid, and the pieces must still fly free.
            if (crate.GetComponent<Collider>() is { } own) own.isTrigger = false;
            var root = crate.Fracture();
            if (root == null) continue;
            for (var i = 0; i < root.Transform.ChildCount; i++)
                root.Transform.GetChild(i).GetComponent<Rigidbody>()?.AddForce(impulse, ForceMode.Impulse);
        }
    }
}
