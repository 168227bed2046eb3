using Engine.Core;

namespace Game.Core;

/// <summary>
/// Base of components that exist once and make themselves on first use: reading <see cref="instance"/> when
/// there is none (or it was destroyed) makes a persistent object "~" + the type's full name carrying a new
/// <typeparamref name="T"/>, stores it, then calls its <see cref="ComponentInit"/> once. A <typeparamref name="T"/>
/// placed in a scene does not register itself. An engine reset forgets the instance (each singleton has its line in <see cref="GameModule"/>).
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>, new()
{
    static T? _instance;

    /// <summary>Forgets the instance (the game's module row calls it for every singleton on an engine reset).</summary>
    public static void ResetInstance() => _instance = null;

    public static T instance
    {
        get
        {
            if (_instance != null && _instance.IsAlive) return _instance;
            _instance = GameUtil.NewSingleton<T>();
            _instance.ComponentInit();
            return _instance;
        }
    }

    /// <summary>Set-up of a new instance, run once right after it is made.</summary>
    public virtual void ComponentInit() { }
}
