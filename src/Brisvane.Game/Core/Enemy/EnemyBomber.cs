using System.Numerics;
using Brisvane.Enemys.Feedbacks;
using Brisvane.Engine.Physics;
using Brisvane.Interfaces;

namespace Brisvane.Enemys;

/// <summary>An enemy that explodes when it dies, hurting everything around it — the hero twice.</summary>
public class EnemyBomber : Enemy
{
    public const float BlastRadius = 2f;
    public const float BlastDamageMultiplier = 5f;

    // One scratch list per nesting level: a blast can kill another bomber, whose blast runs inside this one.
    private static readonly ThreadLocal<Stack<List<Collider>>> ScratchLists = new(static () => new Stack<List<Collider>>());

    /// <summary>The flash and fire of the blast.</summary>
    public FeedbackPlayer blastFeedBack = new();

    protected override void OnHealthIsZero()
    {
        if (_isDead)
        {
            return;
        }

        base.OnHealthIsZero();
        Explode();
    }

    private void Explode()
    {
        Vector3 position = GetPosition();
        float damage = _attackDamage * BlastDamageMultiplier;
        blastFeedBack.PlayFeedbacks(position, 1f);

        Stack<List<Collider>> stack = ScratchLists.Value!;
        List<Collider> hits = stack.Count > 0 ? stack.Pop() : new List<Collider>(32);
        try
        {
            PhysicsWorld.For(Host).OverlapSphere(position, BlastRadius, hits);
            for (int i = 0; i < hits.Count; i++)
            {
                IUnit? unit = hits[i].SceneObject.GetComponent<IUnit>();
                unit?.TakeDamage(damage);
            }
        }
        finally
        {
            hits.Clear();
            stack.Push(hits);
        }

        // The distance check comes on top of the blast: a hero standing in it takes it twice.
        IUnit? player = Player;
        if (!player.IsGone() && Vector3.Distance(position, player!.GetPosition()) < BlastRadius)
        {
            player.TakeDamage(damage);
        }
    }
}
