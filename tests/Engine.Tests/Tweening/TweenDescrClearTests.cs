/*
 * Proves by reflection that TweenDescr.Clear returns a used descriptor to the state of a new one.
 * The test fills each field with a value that differs from a fresh descriptor's, clears, and
 * compares field by field. Unlike and AssertSame walk the type the same way, stepping into the
 * structs nested in TweenDescr. A field added later is therefore covered without an edit, or fails
 * with a request for a sample value when its type is unknown here.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Splines;
using Engine.Tweening;
using Engine.Ui;

namespace Engine.Tests.Tweening;

public class TweenDescrClearTests : EngineTest
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // The pool slot and its counter name the descriptor and are the only state a clear keeps.
    static readonly string[] Kept = { "slot", "counter" };

    [Fact]
    public void AClearedDescriptorEqualsAFreshOne()
    {
        var samples = Samples();
        // Slot and counter get values of their own, so a clear that reset them would show.
        var used = new TweenDescr { slot = 3, counter = 9 };
        var fresh = new TweenDescr();
        // Every other field, in a group or not, gets a value unlike a fresh descriptor's.
        foreach (var f in typeof(TweenDescr).GetFields(Instance))
        {
            // Matched by name, so renaming either kept field means changing Kept too; otherwise
            // the new name is treated as state to be cleared.
            if (Kept.Contains(f.Name)) continue;
            f.SetValue(used, Unlike(f.FieldType, f.GetValue(fresh), f.Name, samples));
        }
        used.Clear();
        Assert.Equal(3, used.slot);
        Assert.Equal(9, used.counter);
        foreach (var f in typeof(TweenDescr).GetFields(Instance))
        {
            if (Kept.Contains(f.Name)) continue;
            AssertSame(f.Name, f.FieldType, f.GetValue(fresh), f.GetValue(used));
        }
    }

    /// <summary>
    /// A group is a struct declared inside TweenDescr. Enums nested there are value types too, but
    /// are left out because they are compared as plain values.
    /// </summary>
    static bool IsGroup(Type t) => t.IsValueType && t.DeclaringType == typeof(TweenDescr) && !t.IsEnum;

    static object? Unlike(Type type, object? fresh, string name, List<object> samples)
    {
        if (IsGroup(type))
        {
            var boxed = fresh!;
            // Stays boxed as object on purpose: SetValue writes into the box, whereas with a
            // struct variable it would fill a temporary copy and the changes would be lost.
            var copy = Activator.CreateInstance(type)!;
            foreach (var f in type.GetFields(Instance)) f.SetValue(copy, Unlike(f.FieldType, f.GetValue(boxed), $"{name}.{f.Name}", samples));
            return copy;
        }
        // Exact types come first, and the last arm takes the first sample that fits the field's
        // type. Null there means no sample fits, which the assert below reports along with the
        // field's path.
        object? value = type switch
        {
            _ when type == typeof(bool) => !(bool)fresh!,
            _ when type == typeof(int) => (int)fresh! + 7,
            _ when type == typeof(float) => (float)fresh! + 3.5f,
            _ when type.IsEnum => Enum.GetValues(type).Cast<object>().First(v => !v.Equals(fresh)),
            _ when type == typeof(Vector2) => new Vector2(1, 2),
            _ when type == typeof(Vector3) => new Vector3(1, 2, 3),
            _ when type == typeof(Vector4) => new Vector4(1, 2, 3, 4),
            _ when type == typeof(Quaternion) => new Quaternion(1, 2, 3, 4),
            _ when typeof(Delegate).IsAssignableFrom(type) => Lambda(type),
            _ when type == typeof(object) => new object(),
            _ => samples.FirstOrDefault(type.IsInstanceOfType),
        };
        Assert.True(value != null, $"No sample value for {name} ({type.Name}): add one so the test covers it");
        // Guards the test itself: if the made-up value equalled the fresh one, for instance a huge
        // float that 3.5 is too small to change, a forgotten field would pass unseen.
        Assert.NotEqual(fresh, value);
        return value;
    }

    /// <summary>
    /// Compiles an empty delegate of the wanted signature, returning the default of its return
    /// type, so callback fields of differing shapes need no samples of their own.
    /// </summary>
    static Delegate Lambda(Type type)
    {
        var invoke = type.GetMethod("Invoke")!;
        var args = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(type, Expression.Default(invoke.ReturnType), args).Compile();
    }

    static void AssertSame(string name, Type type, object? fresh, object? cleared)
    {
        if (IsGroup(type))
        {
            // Compares the members one at a time, so a failure names the inner field, as in
            // group.field, and not just the struct.
            foreach (var f in type.GetFields(Instance)) AssertSame($"{name}.{f.Name}", f.FieldType, f.GetValue(fresh), f.GetValue(cleared));
            return;
        }
        Assert.True(Equals(fresh, cleared), $"{name} is {cleared ?? "null"} after a clear, {fresh ?? "null"} when fresh");
    }

    static List<object> Samples()
    {
        var so = new SceneObject("sample");
        // Four points, because a BezierPath accepts only 3n + 1 of them; here n is 1.
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One };
        return new List<object>
        {
            so, so.Transform, so.AddComponent<SplinePath>(), new SceneObject("image").AddComponent<Image>(),
            new BezierPath(v), new PolylinePath(v), new PointSpline(v),
        };
    }
}
