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
        for (var i = 0; i < plans.Length; i++)
        {
            var p = plans[i];
            var so = new SceneObject(p.Name);
            if (!ReferenceEquals(p.Tag, SceneObject.Untagged)) so.Tag = p.Tag;
            if (p.Layer != 0) so.Layer = p.Layer;
            made[i] = so;
        }
        for (var i = 0; i < plans.Length; i++)
        {
            var p = plans[i];
            var t = made[i].Transform;
            var to = p.Parent >= 0 ? made[p.Parent].Transform : parent;
            if (to != null) t.SetParent(to, false);
            t.SetLocalPositionAndRotation(p.Position, p.Rotation);
            if (p.Scale != System.Numerics.Vector3.One) t.LocalScale = p.Scale;
            foreach (var c in p.Components) made[i].AddComponent(c.Type!);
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
                    catch (Exception ex) when (ex is System.Reflection.TargetInvocationException or ArgumentException or InvalidOperationException)
                    {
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
