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

    /// <summary>Units a scratch list holds before it grows: a blast in the thick of a big crowd touches a few dozen.</summary>
    private const int ScratchCapacity = 64;

    /// <summary>Scratch lists made up front: bombers packed in a big crowd set each other off, and a chain this deep grows nothing.</summary>
    private const int ScratchDepth = 16;

    // One scratch list per nesting level: a blast can kill another bomber, whose blast runs inside this one.
    private static readonly ThreadLocal<Stack<List<Collider>>> ScratchLists = new(static () =>
    {
        var stack = new Stack<List<Collider>>(ScratchDepth);
        for (int i = 0; i < ScratchDepth; i++)
        {
            stack.Push(new List<Collider>(ScratchCapacity));
        }

        return stack;
    });

    /// <summary>Makes this thread's scratch lists now (at load) rather than at the first blast.</summary>
    public static void PrepareBlasts() => _ = ScratchLists.Value;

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
        List<Collider> hits = stack.Count > 0 ? stack.Pop() : new List<Collider>(ScratchCapacity);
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
