using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Runtime;
using Engine.Scenes;
using Engine.Ui;
using Game.Input;
using Game.Level;

namespace TrainGame.Bot;

/// <summary>
/// The built-in player: an input source that makes the frames a player's finger would. It taps once to start
/// the level, then holds the pointer and slides it so the drag ratio brings the head to the planner's goal
/// (lifting and taking hold again at the middle when the finger would leave the screen), lets go when steering
/// ends, and (when <see cref="PressButtons"/>) clicks the end screen's button after a moment, so a window shows it
/// playing on. It never moves the train: everything goes through the input the game reads, which is also what a
/// recording keeps. Keys and buttons of the device it wraps pass through; the pointer and the axes are its own.
/// </summary>
public sealed class AutoPlayer : IInputSource
{
    // Waits are in seconds of game time, not frames: at another frame rate the bot taps at the same moment, so
    // the moving traps stand where they stood (a count of frames would start a 144 fps run 0.2 s sooner).
    /// <summary>Seconds the start screen shows before the first tap.</summary>
    public float StartDelay { get; init; } = 20 / 60f;
    /// <summary>Seconds the end screen shows before its button is clicked.</summary>
    public float ButtonDelay { get; init; } = 90 / 60f;
    // Sums of frame deltas land a hair off a multiple of the frame: a wait of 20 sixtieths ends on frame 20.
    const float WaitTolerance = 1e-4f;
    /// <summary>A scene is searched for its start trigger over its first moments (seconds), then no more.</summary>
    const float StarterSearchTime = 10 / 60f;
    /// <summary>Click the end screen's button (next after a win, retry after a fail).</summary>
    public bool PressButtons { get; init; }
    /// <summary>
    /// A player who does not steer: after the start tap the head is held at this offset whatever comes (NaN: the
    /// pointer is never held). Null: the planner steers. Shows whether a level can be lost.
    /// </summary>
    public float? Hold { get; init; }

    readonly IInputSource? device;
    readonly IRoadView view;
    readonly SceneRoadView? sceneView;
    readonly SteeringPlanner planner = new();
    readonly List<RoadThing> things = new();
    readonly List<CheckFirstInput> starters = new();
    readonly List<Button> buttons = new();
    Scene? scene;
    CheckFirstInput? starter;
    float sceneSeconds, endedSeconds;
    int tapFrames;
    Vector2 pointer;
    bool held, failed;

    public AutoPlayer(IInputSource? device = null, IRoadView? view = null)
    {
        this.device = device;
        sceneView = view == null ? new SceneRoadView() : null;
        this.view = view ?? sceneView!;
    }

    /// <summary>The last goal the planner gave (offset from the road's centre line).</summary>
    public float Goal { get; private set; }

    public InputFrame Poll(int frame, in InputFrame previous)
    {
        var f = device?.Poll(frame, previous) ?? new InputFrame { ScreenSize = previous.ScreenSize };
        f.Horizontal = f.Vertical = f.Shoulder = 0f;
        var size = f.ScreenSize.X > 0 && f.ScreenSize.Y > 0 ? f.ScreenSize : PlayerInput.DefaultScreenSize;
        if (!failed)
        {
            try { Decide(size); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A fault in the bot leaves the run going without it, said once.
                failed = true;
                held = false;
                Log.Error($"autoplay: stopped steering ({ex.GetType().Name}: {ex.Message})");
            }
        }
        f.Pointer = pointer;
        f.PointerHeld = held;
        return f;
    }

    void Decide(Vector2 size)
    {
        var active = SceneManager.ActiveScene;
        if (!ReferenceEquals(active, scene))
        {
            scene = active;
            sceneSeconds = endedSeconds = 0;
            tapFrames = 0;
            held = false;
            starter = null;
        }
        // A level cloned into the scene before its first frame (the template levels) is there a frame later.
        if (starter == null && sceneSeconds < StarterSearchTime)
        {
            starters.Clear();
            SceneManager.FindObjectsOfType(starters);
            starter = starters.Count > 0 ? starters[0] : null;
        }
        sceneSeconds += Engine.Timing.Time.UnscaledDeltaTime;

        if (tapFrames > 0)
        {
            // A tap: held a few frames, then let go where it was.
            if (--tapFrames == 0) held = false;
            return;
        }
        if (RunReport.Ended)
        {
            endedSeconds += Engine.Timing.Time.UnscaledDeltaTime;
            held = false;
            if (PressButtons) ClickEndButton(size);
            return;
        }
        if (starter != null && starter.IsAlive && starter.Enabled)
        {
            if (sceneSeconds + WaitTolerance >= StartDelay) Tap(StartPoint(size));
            return;
        }
        if (!view.Steering)
        {
            held = false;
            return;
        }
        if (Hold is { } hold)
        {
            if (float.IsNaN(hold)) held = false;
            else Slide(size, Goal = hold);
            return;
        }
        view.ReadAhead(things);
        Goal = planner.Plan(view, things);
        Slide(size, Goal);
    }

    void Tap(Vector2 at)
    {
        pointer = at;
        held = true;
        tapFrames = 3;
    }

    /// <summary>A point in the middle of the screen that no widget covers, so the tap starts the level.</summary>
    static Vector2 StartPoint(Vector2 size)
    {
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector2(size.X * 0.5f, size.Y * (0.62f + 0.04f * i));
            if (!EventSystem.IsPointerOverUIAt(p)) return p;
        }
        return new Vector2(size.X * 0.5f, size.Y * 0.62f);
    }

    /// <summary>Moves the held pointer so the drag's ratio comes to the one that puts the head at <paramref name="goal"/>.</summary>
    void Slide(Vector2 size, float goal)
    {
        var drag = GameInput.Drag._instance;
        var range = view.SteerRange;
        if (drag == null || !drag.IsAlive || !(range.Y > range.X) || drag.moveFactor == 0f)
        {
            held = false;
            return;
        }
        var home = new Vector2(size.X * 0.5f, size.Y * 0.62f);
        if (!held)
        {
            // Taking hold changes nothing by itself: the ratio goes on from where it is.
            pointer = home;
            held = true;
            return;
        }
        var want = Math.Clamp((goal - range.X) / (range.Y - range.X), 0f, 1f);
        var dx = (want - drag.slideRatio.X) * size.X / drag.moveFactor;
        var x = pointer.X + dx;
        float lo = size.X * 0.04f, hi = size.X * 0.96f;
        if ((x < lo && pointer.X <= lo + 0.5f) || (x > hi && pointer.X >= hi - 0.5f))
        {
            // At the screen's edge: lift the finger, take hold again in the middle next frame.
            held = false;
            return;
        }
        pointer = new Vector2(Math.Clamp(x, lo, hi), home.Y);
    }

    void ClickEndButton(Vector2 size)
    {
        if (endedSeconds + WaitTolerance < ButtonDelay) return;
        buttons.Clear();
        SceneManager.FindObjectsOfType(buttons);
        foreach (var b in buttons)
        {
            if (!b.IsInteractable) continue;
            var rt = b.GetComponent<RectTransform>();
            if (rt == null) continue;
            var at = Canvas.WorldToScreen(rt.Position);
            if (at.X < 0 || at.Y < 0 || at.X > size.X || at.Y > size.Y) continue;
            Tap(at);
            // Not again until this click has had its effect (a new scene starts the count over).
            endedSeconds = -ButtonDelay;
            return;
        }
    }
}
