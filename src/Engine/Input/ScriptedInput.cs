/*
 * Holds one input state that persists between polls until a setter changes it. Poll first runs the
 * steps queued for exactly that frame number, which may change the held state, then takes a copy
 * and passes it through Script when one is set. Script has the last word on a frame, and the frame
 * it returns is not stored.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input from code: tests and the bot set what is held; each poll reports the held state.
/// Steps can also be queued per frame number.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    InputFrame state;
    readonly SortedDictionary<int, List<Action<ScriptedInput>>> atFrame = new();

    public ScriptedInput(Vector2? screenSize = null)
    {
        state.ScreenSize = screenSize ?? PlayerInput.DefaultScreenSize;
    }

    public Func<int, InputFrame, InputFrame>? Script { get; set; }

    public Vector2 Pointer { get => state.Pointer; set => state.Pointer = value; }
    public bool PointerHeld { get => state.PointerHeld; set => state.PointerHeld = value; }
    public bool Confirm { get => state.ConfirmHeld; set => state.ConfirmHeld = value; }
    public bool Esc { get => state.EscHeld; set => state.EscHeld = value; }
    public bool Pause { get => state.PauseHeld; set => state.PauseHeld = value; }
    public bool Unfocused { get => state.Unfocused; set => state.Unfocused = value; }
    /// <summary>
    /// Clamped on the way in, so setting 2.5 holds 1; a frame returned by Script is not clamped.
    /// </summary>
    public float Horizontal { get => state.Horizontal; set => state.Horizontal = Math.Clamp(value, -1f, 1f); }
    public float Vertical { get => state.Vertical; set => state.Vertical = Math.Clamp(value, -1f, 1f); }
    public float Shoulder { get => state.Shoulder; set => state.Shoulder = Math.Clamp(value, -1f, 1f); }
    public Vector2 ScreenSize { get => state.ScreenSize; set => state.ScreenSize = value; }
    public void SetKey(InputKey key, bool held) => state.SetKey(key, held);

    /// <summary>Runs <paramref name="step"/> just before frame <paramref name="frame"/> is polled.</summary>
    public ScriptedInput At(int frame, Action<ScriptedInput> step)
    {
        if (!atFrame.TryGetValue(frame, out var list)) atFrame[frame] = list = new List<Action<ScriptedInput>>();
        list.Add(step);
        return this;
    }

    public InputFrame Poll(int frame, in InputFrame previous)
    {
        // The list leaves the queue before it runs, so a step that queues another for this same
        // frame starts a new list, which this poll does not run.
        if (atFrame.Remove(frame, out var steps)) foreach (var s in steps) s(this);
        var f = state;
        // Zeroed before Script runs, so a script can still supply a time step.
        f.DeltaTime = 0;
        return Script != null ? Script(frame, f) : f;
    }
}
