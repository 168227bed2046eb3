namespace Game.Components;

/// <summary>A once-guard: the first <see cref="Try"/> answers false and trips it, every later one true.</summary>
public struct TryTrue
{
    public bool unwrapValue;

    public TryTrue(bool value) => unwrapValue = value;

    public bool Try()
    {
        if (unwrapValue) return true;
        unwrapValue = true;
        return false;
    }

    public static implicit operator bool(TryTrue t) => t.unwrapValue;
    public static implicit operator TryTrue(bool value) => new(value);
}
