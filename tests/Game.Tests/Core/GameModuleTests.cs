using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Runtime;
using Game.Core;
using Game.Input;
using Game.Level;
using Game.Level.Ui;

namespace Game.Tests.Core;

/// <summary>The game's row of the module table: an engine reset puts every class-wide value of the game back.</summary>
public class GameModuleTests : GameTest
{
    // Class-wide fields that hold the one live instance of their own type: every one must be cleared.
    static readonly FieldInfo[] Singletons = typeof(GameModule).Assembly.GetTypes()
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsInitOnly && !f.IsLiteral && f.FieldType == f.DeclaringType && f.FieldType.IsClass)
        .ToArray();

    // A field typed by an abstract base holds one of its subclasses.
    static Type Concrete(Type t) => !t.IsAbstract ? t : t.Assembly.GetTypes().First(s => !s.IsAbstract && t.IsAssignableFrom(s));

    [Fact]
    public void EverySingletonIsForgottenByAReset()
    {
        Assert.NotEmpty(Singletons);
        foreach (var f in Singletons) f.SetValue(null, RuntimeHelpers.GetUninitializedObject(Concrete(f.FieldType)));
        EngineLoop.Reset();
        var kept = Singletons.Where(f => f.GetValue(null) != null).Select(f => $"{f.DeclaringType!.Name}.{f.Name}").ToList();
        Assert.True(kept.Count == 0, "kept after a reset: " + string.Join(", ", kept));
    }

    // Every made-on-first-use singleton (each closes the generic base with its own type).
    static readonly Type[] MadeOnFirstUse = typeof(GameModule).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(MonoSingleton<>))
        .ToArray();

    [Fact]
    public void EveryMadeOnFirstUseSingletonIsMadeAgainAfterAReset()
    {
        Assert.NotEmpty(MadeOnFirstUse);
        var kept = new List<string>();
        foreach (var t in MadeOnFirstUse)
        {
            var instance = t.BaseType!.GetProperty("instance", BindingFlags.Public | BindingFlags.Static)!;
            var before = instance.GetValue(null);
            EngineLoop.Reset();
            // The reset dropped the object without destroying it: a kept reference would still look alive.
            if (ReferenceEquals(before, instance.GetValue(null))) kept.Add(t.Name);
        }
        Assert.True(kept.Count == 0, "kept after a reset: " + string.Join(", ", kept));
    }

    [Fact]
    public void ClassWideSettingsAndCountsGoBackToTheirDefaults()
    {
        UIManager.totalScore = 12;
        UIManager.totalStar = 1;
        LevelLoader.detachedLevel = 4;
        GameInput.Direction.hasVirtualJoystick = true;
        GameInput.Direction._horizontal = 0.5f;
        GameInput.Direction._vertical = -0.5f;
        TweenManualTime.deltaTime = 0.25f;
        EngineLoop.Reset();
        Assert.Equal(0f, UIManager.totalScore);
        Assert.Equal(3f, UIManager.totalStar);
        Assert.Null(LevelLoader.detachedLevel);
        Assert.False(GameInput.Direction.hasVirtualJoystick);
        Assert.Equal(0f, GameInput.Direction._horizontal + GameInput.Direction._vertical);
        Assert.Equal(TweenManualTime.DefaultDeltaTime, TweenManualTime.deltaTime);
    }
}
