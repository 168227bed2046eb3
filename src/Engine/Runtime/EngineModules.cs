using Engine.Audio;
using Engine.Cameras;
using Engine.Constraints;
using Engine.Core;
using Engine.Deformation;
using Engine.Fracture;
using Engine.Input;
using Engine.Particles;
using Engine.Physics;
using Engine.Pooling;
using Engine.PostProcessing;
using Engine.Rendering;
using Engine.Rigging;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Settings;
using Engine.Shapes;
using Engine.Timing;
using Engine.Tweening;
using Engine.Ui;

namespace Engine.Runtime;

/// <summary>
/// The module table: every engine module's row, in frame order (within a stage, rows run top to bottom), and
/// the one place an engine reset reaches. <see cref="EngineLoop.Reset"/> runs every row's reset, so a module
/// is cleared whether or not anything touched it. A new engine module adds one row to <see cref="Rows"/>;
/// a layer above the engine (the back end's renderer, the game's singletons) adds its row with
/// <see cref="Add"/> once at start-up, and those rows run after the engine's in each stage.
/// </summary>
public static class EngineModules
{
    // The frame's skeleton (objects, routines, scenes, time, input) is run by EngineLoop itself; its rows
    // here carry only the reset. The random source is left out: whoever runs seeds it (command line, test).
    static readonly EngineModule[] Rows =
    {
        new("Objects", Lifecycle.Reset),
        new("Routines", Routines.Reset),
        new("Scenes", SceneManager.Reset),
        new("Time", Time.Reset),
        new("Input", PlayerInput.Reset),
        new("Run report", RunReport.Reset),
        new("Engine loop", EngineLoop.ResetSettings),
        new("Settings", Prefs.Reset),
        new("UI", EventSystem.ResetState) { EarlyUpdate = EventSystem.Tick },
        new("Physics", PhysicsWorld.Reset) { EarlyUpdate = PhysicsWorld.BeginFrame, FixedStep = PhysicsWorld.FixedStep, CameraResolve = PhysicsWorld.Present },
        new("Tweens", TweenEngine.Reset) { Tweens = TweenEngine.Update },
        new("Constraints", ConstraintSolver.Reset) { CameraResolve = ConstraintSolver.Solve },
        new("Rig constraints", RigConstraints.Reset) { CameraResolve = RigConstraints.Solve },
        new("Deformers", DeformableMesh.ResetLive) { CameraResolve = DeformableMesh.UpdateAll },
        new("Cameras", CameraRuntime.Reset) { CameraResolve = CameraRuntime.Resolve, EndOfFrame = CameraRuntime.AfterDraw },
        new("Post-processing", PostProcessStack.Reset) { CameraResolve = PostProcessStack.Resolve },
        new("Mesh renderers", MeshRenderer.ResetLive),
        new("Outline look", OutlineHull.ResetLook),
        new("Text labels", TextLabel.ResetLive),
        new("Shapes", Shape.ResetLive),
        new("Sprites", SpriteRenderer.ResetLive),
        new("Blob shadows", BlobShadow.ResetLive),
        new("Particles", ParticleSystem.ResetLive),
        new("Audio", AudioSystem.Reset) { EndOfFrame = AudioSystem.Tick },
        new("Assets", Assets.ForgetLoaded),
        new("Object pools", ObjectPool.ResetCounters),
        new("Fractured pieces", FractureCache.Reset),
        new("Static batches", StaticBatching.Reset) { EarlyUpdate = StaticBatching.NextFrame },
    };

    static readonly object gate = new();
    static readonly List<EngineModule> added = new();
    static EngineModule[] all = Rows;
    static (Action Work, EngineModule Row)[][] stages = BuildStages(Rows);
    static readonly string[] StageNames = Enum.GetNames<FrameStage>();

    internal static IReadOnlyList<EngineModule> EngineRows => Rows;

    /// <summary>Every row: the engine's, then those added by outer layers, in the order they run.</summary>
    public static IReadOnlyList<EngineModule> All => all;

    /// <summary>
    /// Adds an outer layer's row (call once at start-up, never from a static constructor). Adding the same row
    /// again does nothing; a different row under a name already in the table is an error.
    /// </summary>
    public static void Add(EngineModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        lock (gate)
        {
            foreach (var m in all)
            {
                if (ReferenceEquals(m, module)) return;
                if (m.Name == module.Name) throw new InvalidOperationException($"The module table already has a row named '{module.Name}'.");
            }
            added.Add(module);
            Rebuild();
        }
    }

    /// <summary>Takes an added row out (a renderer that closes); the engine's own rows stay.</summary>
    public static bool Remove(EngineModule module)
    {
        lock (gate)
        {
            if (!added.Remove(module)) return false;
            Rebuild();
            return true;
        }
    }

    static void Rebuild()
    {
        var rows = new EngineModule[Rows.Length + added.Count];
        Rows.CopyTo(rows, 0);
        added.CopyTo(rows, Rows.Length);
        stages = BuildStages(rows);
        all = rows;
    }

    static (Action Work, EngineModule Row)[][] BuildStages(EngineModule[] rows)
    {
        var result = new (Action, EngineModule)[Enum.GetValues<FrameStage>().Length][];
        var list = new List<(Action, EngineModule)>();
        for (var s = 0; s < result.Length; s++)
        {
            list.Clear();
            foreach (var row in rows)
                if (row.At((FrameStage)s) is { } work) list.Add((work, row));
            result[s] = list.ToArray();
        }
        return result;
    }

    internal static void ResetAll()
    {
        var rows = all;
        for (var i = 0; i < rows.Length; i++) rows[i].Reset();
    }

    internal static void Run(FrameStage stage)
    {
        var work = stages[(int)stage];
        for (var i = 0; i < work.Length; i++)
        {
            work[i].Work();
            FrameProbe.Mark(StageNames[(int)stage], work[i].Row);
        }
    }
}
