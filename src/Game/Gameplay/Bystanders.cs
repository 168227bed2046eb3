using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Tweening;
using Game.Core;
using Game.Effects;

namespace Game.Gameplay;

/// <summary>
/// A few ragdoll figures standing on the verge, frozen stiff from their first frame (<see cref="RagdollBody.Freeze"/>)
/// until something bowls them over. A solid hit within <see cref="reach"/> of them (the train losing a cabin to a
/// block beside them) throws the block's <see cref="pieces"/> from the hit onto them along ballistic arcs
/// (<see cref="ThrowMotion"/>); a piece, a knocked block or a loose cabin that runs into a figure frees it, and it
/// tumbles. A piece flies kinematic and lands as an ordinary body. The pieces wait inactive in the template and lie on the verge for <see cref="pieceLife"/> seconds once
/// thrown. Once per level.
/// </summary>
public sealed class Bystanders : Behaviour
{
    public List<RagdollBody> figures = new();
    public List<ThrowMotion> pieces = new();
    public float reach = 7f;
    public float pieceLife = 3f;

    bool thrown;
    static readonly Action<object?> putAway = o => { if (o is SceneObject so && so.IsAlive) so.SetActive(false); };
    // Landed, a piece is an ordinary body: a limb under it is not pinned by an unmovable weight.
    static readonly Action<object?> settle = o => { if (o is SceneObject so && so.GetComponent<Engine.Physics.Rigidbody>() is { } rb) rb.isKinematic = false; };

    protected override void Awake()
    {
        this.Add(GameEvent.LostTrainCabin, OnHit);
    }

    protected override void Start()
    {
        for (var i = 0; i < figures.Count; i++)
            if (figures[i] != null && figures[i].IsAlive) figures[i].Freeze();
    }

    void OnHit(EventRecord record)
    {
        if (thrown || record.data is not Transform at || !at.IsAlive) return;
        var d = at.Position - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() > reach * reach) return;
        Throw(at.Position);
    }

    /// <summary>Throws the pieces from <paramref name="from"/> onto the figures, one figure after another.</summary>
    public void Throw(Vector3 from)
    {
        if (thrown || figures.Count == 0) return;
        thrown = true;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece == null || !piece.IsAlive) continue;
            var figure = figures[i % figures.Count];
            if (figure == null || !figure.IsAlive) continue;
            var start = from + new Vector3(Rng.Range(-0.3f, 0.3f), 0.5f, Rng.Range(-0.3f, 0.3f));
            // Aimed at the figure's feet: the piece comes down on its legs and stops there.
            var land = figure.Transform.Position;
            land.Y = 0.15f;
            piece.Owner.SetActive(true);
            piece.Transform.Position = start;
            piece.offset = land - start;
            piece.Play();
            piece.mainTween.tween?.SetOnComplete(settle, piece.Owner);
            piece.Owner.After(pieceLife, putAway, piece.Owner);
        }
    }
}
