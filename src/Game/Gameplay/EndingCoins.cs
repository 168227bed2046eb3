using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;
using Game.Core;
using Game.Effects;

namespace Game.Gameplay;

/// <summary>
/// The ending's coins: when the unloading begins (<see cref="GameEvent.PassengerEmitBegin"/>) <see cref="erupt"/>
/// sends <see cref="count"/> coins out of the train's head onto the platform, one every <see cref="gap"/> seconds,
/// pinging higher each time, while the score runs up. The coin model is <see cref="CoinName"/>.
/// </summary>
public sealed class EndingCoins : Behaviour
{
    public const string CoinName = "Gameplay/Coin";

    public ObjectErupt? erupt;
    public int count = 12;
    public float gap = 0.11f;

    protected override void Awake() => this.Add(GameEvent.PassengerEmitBegin, Pour);

    public void Pour()
    {
        if (erupt != null && erupt.IsAlive) erupt.Erupt(count, gap);
    }

    public static void RegisterModel() => MeshRegistry.Register(CoinName, Coin);

    /// <summary>A gold coin half a unit across standing on its edge, facing ±Z, with a darker rim and a raised star-less face.</summary>
    public static Mesh Coin()
    {
        var gold = new Color(0xFF / 255f, 0xD2 / 255f, 0x3F / 255f);
        var rim = new Color(0xE0 / 255f, 0x9F / 255f, 0x00 / 255f);
        var b = new MeshBuilder();
        var disc = Primitives.Cylinder(10);
        b.Add(disc, Vector3.Zero, new Vector3(90, 0, 0), new Vector3(0.5f, 0.09f, 0.5f), rim);
        b.Add(disc, Vector3.Zero, new Vector3(90, 0, 0), new Vector3(0.38f, 0.11f, 0.38f), gold);
        return b.Build(CoinName);
    }
}
