using Engine.Core;
using Engine.Logging;

namespace Engine.SceneData;

/// <summary>Builds a blueprint's objects inside one activation batch, so they wake only once all are whole.</summary>
internal static class Instantiator
{
    public static SceneObject[] Build(Blueprint bp, Transform? parent)
    {
        var plans = bp.Objects;
        var made = new SceneObject[plans.Length];
        using var batch = ActivationBatch.Begin();
        // Parents first (depth first, children in file order), each object made under its parent, so the
        // scene's root list never holds more than the real roots.
        foreach (var i in bp.CreationOrder)
        {
            var p = plans[i];
            var to = p.Parent >= 0 ? made[p.Parent].Transform : parent;
            var so = new SceneObject(p.Name, to);
            so.Tag = p.Tag;
            if (p.Layer != 0) so.Layer = p.Layer;
            var t = so.Transform;
            t.SetLocalPositionAndRotation(p.Position, p.Rotation);
            if (p.Scale != System.Numerics.Vector3.One) t.LocalScale = p.Scale;
            foreach (var c in p.Components) so.AddComponent(c.Type!);
            made[i] = so;
        }
        for (var i = 0; i < plans.Length; i++)
        {
            var comps = plans[i].Components;
            var live = made[i].Components;
            for (var k = 0; k < comps.Count; k++)
            {
                var cp = comps[k];
                var c = live[k + 1];
                foreach (var f in cp.Fields)
                {
                    try { f.Member.Set(c, f.Value.Produce(made, f.Base)); }
                    catch (Exception ex) when (ex is not OutOfMemoryException)
                    {
                        // A property setter that refuses a value is the component's fault, not the file's: say so, go on.
                        var inner = ex.InnerException ?? ex;
                        Log.Error($"{bp.File}: object '{plans[i].Id}', component '{cp.TypeName}', field '{f.Member.Name}': setting it threw {inner.GetType().Name}: {inner.Message}");
                    }
                }
                if (!cp.Enabled && c is Behaviour b) b.Enabled = false;
            }
        }
        for (var i = 0; i < plans.Length; i++) if (!plans[i].Active) made[i].SetActive(false);
        return made;
    }
}
