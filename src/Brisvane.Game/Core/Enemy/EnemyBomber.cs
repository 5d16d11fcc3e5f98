using System.Numerics;
using Brisvane.Enemys.Feedbacks;
using Brisvane.Engine;
using Brisvane.Engine.Physics;
using Brisvane.Interfaces;

namespace Brisvane.Enemys;

/// <summary>An enemy that explodes when it dies, hurting everything around it — the hero twice.</summary>
public class EnemyBomber : Enemy
{
    public const float BlastRadius = 2f;
    public const float BlastDamageMultiplier = 5f;

    /// <summary>The flash and fire of the blast.</summary>
    public FeedbackPlayer blastFeedBack = new();

    /// <summary>Makes the host's blast lists now (at load) rather than at the first blast.</summary>
    public static void PrepareBlasts(GameHost host) => BlastLists.For(host);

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

        BlastLists lists = BlastLists.For(Host);
        List<Collider> hits = lists.Take();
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
            lists.Give(hits);
        }

        // The distance check comes on top of the blast: a hero standing in it takes it twice.
        IUnit? player = Player;
        if (!player.IsGone() && Vector3.Distance(position, player!.GetPosition()) < BlastRadius)
        {
            player.TakeDamage(damage);
        }
    }

    /// <summary>
    /// The lists blasts gather their victims in, one per nesting level: a blast can kill another bomber, whose blast
    /// runs inside this one. Made up front, so bombers packed in a big crowd setting each other off grow nothing.
    /// </summary>
    private sealed class BlastLists
    {
        /// <summary>Chain depth made up front.</summary>
        private const int Depth = 16;

        /// <summary>Units a list holds before it grows: a blast in the thick of a big crowd touches a few dozen.</summary>
        private const int Capacity = 64;

        private readonly Stack<List<Collider>> _free = new(Depth);

        private BlastLists()
        {
            for (int i = 0; i < Depth; i++)
            {
                _free.Push(new List<Collider>(Capacity));
            }
        }

        public static BlastLists For(GameHost host)
        {
            if (!host.TryGetService(out BlastLists? lists))
            {
                lists = new BlastLists();
                host.SetService(lists);
            }

            return lists!;
        }

        public List<Collider> Take() => _free.Count > 0 ? _free.Pop() : new List<Collider>(Capacity);

        public void Give(List<Collider> list)
        {
            list.Clear();
            _free.Push(list);
        }
    }
}
