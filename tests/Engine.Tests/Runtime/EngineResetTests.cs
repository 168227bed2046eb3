/*
 * Checks that EngineLoop.Reset returns the engine's static state to its defaults, one module row
 * at a time. The Cases table pairs each row name with a Change that dirties the module and a Check
 * that looks for the defaults. One test holds the table to the names and order of
 * EngineModules.EngineRows; another runs all the changes, resets once, then runs all the checks.
 * The last test adds a row of its own and follows it through a frame, a reset and its removal.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Shapes;
using Engine.Timing;
using Engine.Tweening;
using Engine.Ui;

namespace Engine.Tests.Runtime;

public class EngineResetTests : EngineTest
{
    /// <summary>
    /// The Objects row checks one list per kind of update, so this component overrides all three
    /// methods. The bodies are empty because only being registered matters.
    /// </summary>
    sealed class Ticker : Behaviour
    {
        protected internal override void Update() { }
        protected internal override void FixedUpdate() { }
        protected internal override void LateUpdate() { }
    }

    /// <summary>
    /// A class rather than a struct, because the Assets row compares instances by reference.
    /// </summary>
    sealed class Token { }

    /// <summary>
    /// Never finishes by itself, so a routine count of zero after the reset cannot come from the
    /// routine having run out.
    /// </summary>
    static IEnumerator<object?> Forever()
    {
        while (true) yield return null;
    }

    // Per row of the module table: what the test changes, and what it must find after a reset.
    static readonly (string Row, Action Change, Action Check)[] Cases =
    {
        ("Objects", () =>
        {
            // Leaves objects at different points of their life: one that has been through a frame,
            // one passed to Destroy, and one added after the frame.
            new SceneObject("ticker").AddComponent<Ticker>();
            EngineLoop.RunFrame(1f / 60f);
            SceneObject.Destroy(new SceneObject("doomed"));
            new SceneObject("unstarted").AddComponent<Ticker>();
        }, () =>
        {
            Assert.Equal(0, Lifecycle.UpdateList.Count);
            Assert.Equal(0, Lifecycle.FixedList.Count);
            Assert.Equal(0, Lifecycle.LateList.Count);
        }),
        ("Routines", () => new SceneObject("runner").AddComponent<Ticker>().StartRoutine(Forever()),
            () => Assert.Equal(0, Routines.Count)),
        ("Scenes", () =>
        {
            // Loading index 1 at once makes "b" the active scene, and the request for index 0
            // comes on top of it. The check therefore covers the build list, the active scene and
            // the pending load together.
            SceneManager.SetBuildList(new[] { new BuildEntry("a", Builder: _ => { }), new BuildEntry("b", Builder: _ => { }) });
            SceneManager.LoadNow(1);
            SceneManager.LoadScene(0);
        }, () =>
        {
            Assert.Empty(SceneManager.BuildList);
            Assert.Equal("Untitled", SceneManager.ActiveScene.Name);
            Assert.False(SceneManager.LoadPending);
            Assert.Empty(SceneManager.PersistentScene.RootObjects);
        }),
        ("Time", () =>
        {
            // Each setting gets a value other than the default checked below. The half-second
            // frame spans many 0.01 s steps while only one is allowed per frame, which is the
            // situation RunningSlowly is about.
            Time.TimeScale = 0.5f;
            Time.FixedDeltaTime = 0.01f;
            Time.MaximumDeltaTime = 1f;
            Time.MaxFixedStepsPerFrame = 1;
            Time.TargetFrameRate = 30;
            EngineLoop.RunFrame(0.5f);
        }, () =>
        {
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(0.02f, Time.FixedDeltaTime);
            Assert.Equal(0.1f, Time.MaximumDeltaTime);
            Assert.Equal(5, Time.MaxFixedStepsPerFrame);
            Assert.Equal(-1, Time.TargetFrameRate);
            // The counters must be back at zero although several rows run frames before the reset,
            // not just this one.
            Assert.Equal(0, Time.FrameCount);
            Assert.Equal(0, Time.TimeSinceStart);
            Assert.False(Time.RunningSlowly);
        }),
        ("Input", () =>
        {
            PlayerInput.DefaultScreenSize = new Vector2(100, 100);
            // The frame that follows gives the engine a chance to read the scripted pointer, so
            // PointerPosition has something to lose in the reset.
            PlayerInput.Source = new ScriptedInput { Pointer = new Vector2(5, 5) };
            EngineLoop.RunFrame(1f / 60f);
        }, () =>
        {
            Assert.Null(PlayerInput.Source);
            Assert.Same(InputBindings.Default, PlayerInput.Bindings);
            Assert.Equal(new Vector2(540, 960), PlayerInput.ScreenSize);
            Assert.Equal(Vector2.Zero, PlayerInput.PointerPosition);
        }),
        ("Run report", () => { RunReport.Outcome = Outcome.Win; RunReport.Declare("stars").Value = 3; RunReport.Declare("score").Value = 9; RunReport.Level = 2; }, () =>
        {
            Assert.Equal(Outcome.Running, RunReport.Outcome);
            // Declaring the names again fetches their values after the reset. Both were set to
            // positive numbers, 3 and 9, so a sum of zero is not reached by one leftover
            // cancelling another.
            Assert.Equal(0, RunReport.Declare("stars").Value + RunReport.Declare("score").Value);
            Assert.Null(RunReport.Level);
        }),
        ("Engine loop", () => { EngineLoop.Headless = false; EngineLoop.IsPlaying = true; }, () =>
        {
            Assert.True(EngineLoop.Headless);
            Assert.False(EngineLoop.IsPlaying);
        }),
        ("Settings", () => Engine.Settings.Prefs.SetInt("reset-test", 3), () =>
        {
            Assert.Null(Engine.Settings.Prefs.Store);
            Assert.False(Engine.Settings.Prefs.HasKey("reset-test"));
        }),
        ("UI", () =>
        {
            new SceneObject("canvas").AddComponent<Canvas>();
            EventSystem.Enabled = false;
            // Called directly because this case runs no frame of its own.
            UiDrawList.Build();
        }, () =>
        {
            Assert.True(EventSystem.Enabled);
            Assert.Empty(Canvas.Sorted);
            Assert.Equal(0, UiDrawList.Count);
        }),
        ("Physics", () =>
        {
            Engine.Physics.Physics.IgnoreLayerCollision(1, 2);
            Engine.Physics.Physics.gravity = new Vector3(0, 5, 0);
            Engine.Physics.Physics.queriesHitTriggers = false;
            Engine.Physics.Physics.Multithreaded = true;
            Engine.Physics.Physics.maxSeparationSpeed = 9;
            Engine.Physics.Physics.rollingResistance = 0;
            Engine.Physics.Physics.sleepThreshold = 3;
            Engine.Physics.Physics.sleepAngularThreshold = 3;
            Engine.Physics.Physics.sleepTime = 3;
            Engine.Physics.Physics.solverIterations = 2;
            Engine.Physics.Physics.relaxationIterations = 1;
            new SceneObject("box").AddComponent<BoxCollider>();
            // Brings the new box into the physics world without running a frame, so the overlap
            // query in the check has something it could wrongly find.
            Engine.Physics.Physics.SyncTransforms();
        }, () =>
        {
            Assert.False(Engine.Physics.Physics.GetIgnoreLayerCollision(1, 2));
            Assert.Equal(new Vector3(0, -9.81f, 0), Engine.Physics.Physics.gravity);
            Assert.True(Engine.Physics.Physics.queriesHitTriggers);
            Assert.False(Engine.Physics.Physics.Multithreaded);
            // Comparing tuples checks the five tuning values in one assertion, and a failure shows
            // all of them side by side.
            Assert.Equal((2f, 1f, 0.3f, 0.3f, 0.5f), (Engine.Physics.Physics.maxSeparationSpeed, Engine.Physics.Physics.rollingResistance,
                Engine.Physics.Physics.sleepThreshold, Engine.Physics.Physics.sleepAngularThreshold, Engine.Physics.Physics.sleepTime));
            Assert.Equal((6, 4), (Engine.Physics.Physics.solverIterations, Engine.Physics.Physics.relaxationIterations));
            // The box was never moved from where it was created, so a sphere of radius 5 around
            // the origin would report it if the world had kept it.
            Assert.Equal(0, Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 5f, new Collider[4]));
        }),
        ("Tweens", () =>
        {
            var so = new SceneObject("tweened");
            // Ten seconds is far longer than the few frames the later rows run, so the tween is
            // still unfinished when the reset comes.
            TweenEngine.Move(so.Transform, Vector3.One, 10f);
            TweenEngine.AddListener(so, 3, _ => { });
            TweenEngine.ManualDelta = 0.5f;
        }, () =>
        {
            Assert.Equal(0, TweenEngine.Count);
            Assert.Equal(0, TweenEngine.ListenerCount(3));
            Assert.Equal(0f, TweenEngine.ManualDelta);
        }),
        ("Constraints", () =>
        {
            var source = new SceneObject("source");
            var pc = new SceneObject("placed").AddComponent<Engine.Constraints.PositionConstraint>();
            pc.AddSource(new Engine.Constraints.ConstraintSource(source.Transform, 1f));
            // A second constraint type, this one without a source, so that the live count is
            // tested with more than one kind.
            new SceneObject("parented").AddComponent<Engine.Constraints.ParentConstraint>();
        }, () => Assert.Equal(0, Engine.Constraints.ConstraintSolver.LiveCount)),
        ("Rig constraints", () =>
        {
            var source = new SceneObject("source");
            new SceneObject("follower").AddComponent<Engine.Rigging.DampedTransform>().sourceObject = source.Transform;
        }, () => Assert.Equal(0, Engine.Rigging.RigConstraints.LiveCount)),
        ("Deformers", () =>
        {
            var so = new SceneObject("flag");
            so.AddComponent<MeshFilter>();
            var d = so.AddComponent<Engine.Deformation.DeformableMesh>();
            // The deformer needs a mesh before the frame runs; that frame is there to give the
            // UpdatesDone counter work to count.
            d.mesh = Primitives.Plane(1f, 4);
            EngineLoop.RunFrame(1f / 60f);
        }, () =>
        {
            Assert.Empty(Engine.Deformation.DeformableMesh.Live);
            Assert.Equal(0, Engine.Deformation.DeformableMesh.UpdatesDone);
        }),
        ("Cameras", () =>
        {
            // The tag is set before the Camera component is added, so the camera is a main camera
            // from the start and Camera.Main has something to forget.
            var cam = new SceneObject("main") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            cam.AddComponent<CameraBrain>();
            new SceneObject("vcam").AddComponent<VirtualCamera>();
            new SceneObject("shake").AddComponent<ImpulseSource>().GenerateImpulse();
        }, () =>
        {
            Assert.Empty(Camera.AllCameras);
            Assert.Null(Camera.Main);
            Assert.Empty(CameraRuntime.LiveCameras);
            Assert.Equal(0, Impulses.Count);
        }),
        ("Post-processing", () =>
        {
            // An active vignette gives the stack a look that is not neutral, which makes the
            // IsNeutral check below meaningful.
            new SceneObject("look").AddComponent<Engine.PostProcessing.PostProcessVolume>().vignette!.active = true;
            Engine.PostProcessing.PostProcessStack.Enabled = false;
        }, () =>
        {
            Assert.Empty(Engine.PostProcessing.PostProcessStack.Live);
            Assert.True(Engine.PostProcessing.PostProcessStack.Enabled);
            Assert.True(Engine.PostProcessing.PostProcessStack.Current.IsNeutral);
        }),
        ("Mesh renderers", () =>
        {
            var so = new SceneObject("mesh");
            so.AddComponent<MeshFilter>().sharedMesh = Primitives.Cube();
            so.AddComponent<MeshRenderer>();
        }, () => Assert.Empty(MeshRenderer.Live)),
        ("Outline look", () =>
        {
            OutlineHull.Color = new Color(1f, 0f, 0f);
            OutlineHull.Width = 0.5f;
        }, () => Assert.Equal((new Color(1f, 1f, 1f), 0.06f), (OutlineHull.Color, OutlineHull.Width))),
        ("Text labels", () => new SceneObject("label").AddComponent<TextLabel>().text = "hi", () => Assert.Empty(TextLabel.Live)),
        ("Shapes", () => new SceneObject("disc").AddComponent<Disc>(), () => Assert.Empty(Shape.Live)),
        ("Sprites", () => new SceneObject("sprite").AddComponent<SpriteRenderer>(), () => Assert.Empty(SpriteRenderer.Live)),
        ("Blob shadows", () => new SceneObject("figure").AddComponent<BlobShadow>(), () => Assert.Empty(BlobShadow.Live)),
        ("Particles", () =>
        {
            new SceneObject("smoke").AddComponent<ParticleSystem>().Emit(5);
            EngineLoop.RunFrame(1f / 60f);
        }, () => Assert.Empty(ParticleSystem.Live)),
        ("Audio", () =>
        {
            new SceneObject("ears").AddComponent<AudioListener>();
            var source = new SceneObject("speaker").AddComponent<AudioSource>();
            // 8000 samples at 8000 per second make a one-second clip, longer than the single frame
            // run here. The looping play and the one-shot thus have no natural reason to have
            // ended before the reset.
            source.clip = AudioClip.FromSamples("hum", new float[8000], 8000);
            source.loop = true;
            source.Play();
            source.PlayOneShot(source.clip);
            EngineLoop.RunFrame(1f / 60f);
        }, () =>
        {
            Assert.Empty(AudioSystem.Plays);
            Assert.Equal(0, AudioSystem.PlayingCount);
            Assert.Null(AudioListener.Current);
        }),
        ("Assets", () =>
        {
            Assets.Register("reset-test-token", () => new Token());
            // Asking for the asset is what makes the factory's product exist; registering alone
            // would leave no instance to compare later.
            Assert.True(Assets.TryGet<Token>("reset-test-token", out var made));
            madeBefore = made;
        }, () =>
        {
            // The registration stays; what it made is made again.
            Assert.True(Assets.TryGet<Token>("reset-test-token", out var again));
            // Needed beside the next assertion, since a null would also count as not the same
            // instance.
            Assert.NotNull(again);
            Assert.NotSame(madeBefore, again);
        }),
        ("Object pools", () =>
        {
            var pool = new SceneObject("pool").AddComponent<Engine.Pooling.ObjectPool>();
            // The clone and spawn counters are static totals rather than per pool, so one spawn
            // from one pool is enough to raise them.
            pool.original = new SceneObject("passenger");
            pool.Spawn();
        }, () =>
        {
            Assert.Equal(0, Engine.Pooling.ObjectPool.ClonesMade);
            Assert.Equal(0, Engine.Pooling.ObjectPool.Spawns);
        }),
        ("Fractured pieces", () => Engine.Fracture.FractureCache.Get(Primitives.Cube(), Vector3.One, 3, 1, Color.White),
            () => Assert.Equal(0, Engine.Fracture.FractureCache.Count)),
        ("Static batches", () =>
        {
            var root = new SceneObject("scenery");
            // Both parts share this one material and sit under the same root, so combining them is
            // expected to build a single mesh.
            var stone = new Material(ShaderLibrary.Lit);
            for (var i = 0; i < 2; i++)
            {
                var part = new SceneObject("part", root.Transform);
                part.AddComponent<MeshFilter>().sharedMesh = Primitives.Cube();
                part.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { stone };
            }
            StaticBatching.Combine(root);
            // Proves that the change really built something, as otherwise the zeros checked after
            // the reset would mean nothing. It relies on the counter being zero when the case
            // starts.
            Assert.Equal(1, StaticBatching.MeshesBuilt);
        }, () => Assert.Equal((0, 0), (StaticBatching.MeshesBuilt, StaticBatching.MeshesReused))),
    };

    /// <summary>
    /// Carries the first token from the Assets row's Change to its Check, which are separate
    /// delegates and share no locals.
    /// </summary>
    static Token? madeBefore;

    [Fact]
    public void EveryRowOfTheModuleTableHasACaseHere()
    {
        var rows = EngineModules.EngineRows.Select(r => r.Name).ToArray();
        // Compares the arrays in order, so a module row that is added, renamed or moved fails here
        // until Cases is changed to match.
        Assert.Equal(rows, Cases.Select(c => c.Row).ToArray());
    }

    [Fact]
    public void ResetPutsEveryModuleBackToItsDefaults()
    {
        // All changes come before the single reset, so each module is reset while the others are
        // dirty too. They run in table order and later ones see earlier settings: frames run by
        // the audio row, for instance, still have the halved time scale and the flipped loop
        // flags.
        foreach (var c in Cases) c.Change();
        EngineLoop.Reset();
        foreach (var c in Cases)
        {
            // Wraps the failure to name the row, because an assertion message such as a wrong
            // count would not tell which module it belongs to. The first failing row ends the
            // test.
            try { c.Check(); }
            catch (Exception ex) { throw new Xunit.Sdk.XunitException($"row '{c.Row}' kept state after a reset: {ex.Message}"); }
        }
    }

    [Fact]
    public void AnAddedRowRunsInItsStageAfterTheEnginesAndIsResetWithThem()
    {
        var calls = new List<string>();
        var resets = 0;
        // Each stage logs a word when it runs. The Tweens stage compares the tween engine's last
        // updated frame with the current frame: they are equal only if the engine's own tween
        // update has already run this frame.
        var row = new EngineModule("Probe", () => resets++)
        {
            EarlyUpdate = () => calls.Add("early"),
            Tweens = () => calls.Add(TweenEngine.LastUpdateFrame == Time.FrameCount ? "tweens after engine" : "tweens before engine"),
            EndOfFrame = () => calls.Add("end"),
        };
        EngineModules.Add(row);
        // The module table is static, so the row must be taken out even when an assertion fails;
        // otherwise it would keep running in later tests.
        try
        {
            EngineModules.Add(row);   // the same row twice is one row
            // A different row object under a name already in use is refused, whether the name
            // belongs to an added row or, as in the next line, to one of the engine's own.
            Assert.Throws<InvalidOperationException>(() => EngineModules.Add(new EngineModule("Probe", () => { })));
            Assert.Throws<InvalidOperationException>(() => EngineModules.Add(new EngineModule("Physics", () => { })));
            Frames(1);
            // Exactly three entries also show that adding the row twice did not make its stages
            // run twice.
            Assert.Equal(new[] { "early", "tweens after engine", "end" }, calls);
            EngineLoop.Reset();
            // Counted while the row is still in the table, so the one call comes from the reset
            // above.
            Assert.Equal(1, resets);
        }
        finally { EngineModules.Remove(row); }
        // Drops the entries of the earlier frame, so anything in the list after the next frame
        // would have to come from the removed row.
        calls.Clear();
        Frames(1);
        Assert.Empty(calls);
        // The engine's own rows cannot be taken out: Remove reports false for them.
        Assert.False(EngineModules.Remove(EngineModules.EngineRows[0]));
    }
}
