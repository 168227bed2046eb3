using System.Numerics;

namespace Game.Road;

/// <summary>
/// A component that stands on the road says what it is through this: what it is to the steering, whether it can
/// still act, where it acts from and how far across and along it reaches. The bot reads live things through it,
/// and <see cref="RoadCatalogue"/> reads a template's footprint through it.
/// </summary>
public interface IRoadThing
{
    ThingKind Kind { get; }

    /// <summary>False once it has acted (a trigger set off, a passenger boarded, a station emptied) or lost its collider.</summary>
    bool Armed { get; }

    /// <summary>The world point it acts from (a collider's centre, a sensor's).</summary>
    Vector3 ActsFrom { get; }

    /// <summary>Its extent along <paramref name="across"/> and <paramref name="along"/> (unit world directions).</summary>
    (float Width, float Depth) Reach(Vector3 across, Vector3 along);
}
