using Engine.Core;
using Engine.SceneData;
using Engine.Settings;

namespace Game.Input;

/// <summary>
/// "Show touches": the finger cursor (<see cref="PointerGUI"/> in its template) put over every scene of the run,
/// so a recorded or demo run shows where the player touches. The setting <see cref="SettingKey"/> (1 on, 0 off)
/// decides; without it the cursor shows when the host says the input is worth seeing (the bot playing in a window).
/// </summary>
public static class TouchCursor
{
    public const string SettingKey = "input.showtouches";
    public const string TemplatePath = "Templates/Hud/PointerCursor.template.json";

    /// <summary>Whether the cursor is wanted: forced on, else the setting, else <paramref name="byDefault"/>.</summary>
    public static bool Wanted(bool forced, bool byDefault) =>
        forced || (Prefs.HasKey(SettingKey) ? Prefs.GetInt(SettingKey, 0) != 0 : byDefault);

    /// <summary>Places the cursor in the persistent scene; it outlives every scene load of the run.</summary>
    public static SceneObject Place()
    {
        var cursor = SceneCloner.Instantiate(Assets.Load<SceneTemplate>(TemplatePath));
        SceneObject.DontDestroyOnLoad(cursor);
        return cursor;
    }
}
