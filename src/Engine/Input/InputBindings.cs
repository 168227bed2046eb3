namespace Engine.Input;

/// <summary>
/// The one table of keyboard and game-pad bindings for the named buttons and axes.
/// Device back ends read it to resolve raw devices into an <see cref="InputFrame"/>.
/// </summary>
public sealed class InputBindings
{
    public sealed record Button(string Name, InputKey[] Keys, PadButton[] PadButtons);

    /// <summary>An axis in [-1, 1]: keys push it to the ends, a pad axis adds its value (dead zone applied), clamped.</summary>
    public sealed record Axis(string Name, InputKey[] Negative, InputKey[] Positive, PadAxis PadAxis, bool InvertPad,
        PadButton[] NegativePadButtons, PadButton[] PositivePadButtons);

    public const string Confirm = "Confirm";
    public const string Esc = "Esc";
    public const string Pause = "Pause";
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Shoulder = "Shoulder";

    public float DeadZone { get; init; } = 0.19f;

    public IReadOnlyList<Button> Buttons { get; init; } = Array.Empty<Button>();
    public IReadOnlyList<Axis> Axes { get; init; } = Array.Empty<Axis>();

    public Button GetButton(string name) => Buttons.First(b => b.Name == name);
    public Axis GetAxis(string name) => Axes.First(a => a.Name == name);

    public static InputBindings Default { get; } = new()
    {
        Buttons = new[]
        {
            new Button(Confirm, new[] { InputKey.Enter, InputKey.Space }, new[] { PadButton.South, PadButton.Start }),
            new Button(Esc, new[] { InputKey.Escape, InputKey.Backspace }, new[] { PadButton.East, PadButton.Select }),
            new Button(Pause, new[] { InputKey.P }, new[] { PadButton.Start }),
        },
        Axes = new[]
        {
            new Axis(Horizontal, new[] { InputKey.Left, InputKey.A }, new[] { InputKey.Right, InputKey.D }, PadAxis.LeftX, false,
                new[] { PadButton.DPadLeft }, new[] { PadButton.DPadRight }),
            // Pads report up as negative Y; the axis reports up as positive.
            new Axis(Vertical, new[] { InputKey.Down, InputKey.S }, new[] { InputKey.Up, InputKey.W }, PadAxis.LeftY, true,
                new[] { PadButton.DPadDown }, new[] { PadButton.DPadUp }),
            new Axis(Shoulder, new[] { InputKey.Q }, new[] { InputKey.E }, PadAxis.None, false,
                new[] { PadButton.LeftShoulder }, new[] { PadButton.RightShoulder }),
        },
    };

    /// <summary>Combines key and pad contributions into one axis value.</summary>
    public float ResolveAxis(Axis axis, Func<InputKey, bool> keyHeld, Func<PadButton, bool> padHeld, Func<PadAxis, float> padAxis)
    {
        var v = 0f;
        foreach (var k in axis.Negative) if (keyHeld(k)) { v -= 1f; break; }
        foreach (var k in axis.Positive) if (keyHeld(k)) { v += 1f; break; }
        foreach (var b in axis.NegativePadButtons) if (padHeld(b)) { v -= 1f; break; }
        foreach (var b in axis.PositivePadButtons) if (padHeld(b)) { v += 1f; break; }
        if (axis.PadAxis != PadAxis.None)
        {
            var a = padAxis(axis.PadAxis);
            if (MathF.Abs(a) >= DeadZone) v += axis.InvertPad ? -a : a;
        }
        return Math.Clamp(v, -1f, 1f);
    }

    public bool ResolveButton(Button button, Func<InputKey, bool> keyHeld, Func<PadButton, bool> padHeld)
    {
        foreach (var k in button.Keys) if (keyHeld(k)) return true;
        foreach (var b in button.PadButtons) if (padHeld(b)) return true;
        return false;
    }
}
