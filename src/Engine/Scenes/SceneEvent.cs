using System.Reflection;
using Engine.Core;
using Engine.Logging;

namespace Engine.Scenes;

/// <summary>
/// What a level wires to buttons and notifications: a list of bound targets (a component and the name of a
/// public method with no parameter or one parameter of the invoked argument's type), plus listeners added at
/// run time. Bindings to destroyed components are skipped. A throwing target is logged; the rest still run.
/// </summary>
public sealed class SceneEvent
{
    public sealed class Binding
    {
        public Component? target;
        public string method = "";
        MethodInfo? resolved;
        Type? resolvedFor;
        bool takesArgument;
        Action? direct;
        Component? directFor;

        /// <summary>The bound method as a plain call on its target, made once; null when it takes an argument or is missing.</summary>
        internal Action? Direct()
        {
            if (directFor == target && direct != null) return direct;
            direct = null;
            directFor = target;
            if (!TryResolve(null, out var m, out var withArg) || withArg || m!.ReturnType != typeof(void)) return null;
            return direct = m.CreateDelegate<Action>(target);
        }

        /// <summary>
        /// Prefers a method that accepts the argument and falls back to one without parameters.
        /// Given Open() and Open(int), Invoke(5) calls Open(int); given only Open(), it calls that.
        /// </summary>
        internal bool TryResolve(Type? argType, out MethodInfo? info, out bool withArgument)
        {
            info = null;
            withArgument = false;
            if (target == null || string.IsNullOrEmpty(method)) return false;
            var t = target.GetType();
            if (resolved == null || resolvedFor != t)
            {
                resolved = null;
                resolvedFor = t;
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
                {
                    if (m.Name != method) continue;
                    var ps = m.GetParameters();
                    // A parameterless match does not end the search, since an overload taking the
                    // argument may still follow and replace it.
                    if (ps.Length == 0 && (resolved == null || argType == null)) { resolved = m; takesArgument = false; }
                    else if (ps.Length == 1 && argType != null && ps[0].ParameterType.IsAssignableFrom(argType)) { resolved = m; takesArgument = true; break; }
                }
            }
            info = resolved;
            withArgument = takesArgument;
            return resolved != null;
        }
    }

    public List<Binding> bindings = new();
    readonly List<Action> listeners = new();
    /// <summary>
    /// Scratch copy of the listeners for the running call.
    /// </summary>
    readonly List<Action> work = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    /// <summary>
    /// Removes one entry, so a listener added twice must be removed twice.
    /// </summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void AddBinding(Component target, string method) => bindings.Add(new Binding { target = target, method = method });

    public void Invoke() => InvokeCore(null, null);

    /// <summary>
    /// Resolves every binding ahead of play, so the first <see cref="Invoke"/> in a frame allocates nothing: a
    /// parameterless method becomes a plain delegate on its target (called without reflection from then on).
    /// </summary>
    public void Prepare()
    {
        foreach (var b in bindings)
            if (b.target != null && b.target.IsAlive) b.Direct();
    }

    /// <summary>
    /// Methods are matched against the declared T, not the argument's run-time type.
    /// </summary>
    public void Invoke<T>(T argument) => InvokeCore(typeof(T), argument);

    void InvokeCore(Type? argType, object? argument)
    {
        foreach (var b in bindings)
        {
            if (b.target == null || !b.target.IsAlive) continue;
            if (argType == null && b.Direct() is { } call)
            {
                try { call(); }
                catch (Exception ex) { Log.Error($"SceneEvent: {b.target.GetType().Name}.{b.method} on '{b.target.Owner.Name}' threw {ex.GetType().Name}: {ex.Message}"); }
                continue;
            }
            if (!b.TryResolve(argType, out var m, out var withArg))
            {
                Log.Error($"SceneEvent: {b.target.GetType().Name} on '{b.target.Owner.Name}' has no public method '{b.method}'.");
                continue;
            }
            try { m!.Invoke(b.target, withArg ? new[] { argument } : null); }
            catch (TargetInvocationException ex)
            {
                Log.Error($"SceneEvent: {b.target.GetType().Name}.{b.method} on '{b.target.Owner.Name}' threw {ex.InnerException?.GetType().Name}: {ex.InnerException?.Message}");
            }
        }
        if (listeners.Count == 0) return;
        work.Clear();
        work.AddRange(listeners);
        foreach (var l in work)
        {
            try { l(); }
            catch (Exception ex) { Log.Error($"SceneEvent listener threw {ex.GetType().Name}: {ex.Message}"); }
        }
        work.Clear();
    }
}
