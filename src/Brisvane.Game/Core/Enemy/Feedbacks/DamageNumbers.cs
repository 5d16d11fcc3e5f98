using System.Numerics;
using System.Runtime.CompilerServices;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;

namespace Brisvane.Enemys.Feedbacks;

/// <summary>
/// Floating damage numbers from a fixed pool of world texts: each pops, rises and fades. When every text is
/// busy the oldest one is taken over, so a storm of hits never creates objects.
/// </summary>
public sealed class DamageNumbers : Component
{
    public const int PoolSize = 160;

    private const string WarmText = "0000000000000000";

    /// <summary>A number this close (sideways, in metres) to a young one is put on top of it, not over it.</summary>
    public const float StackRadius = 0.8f;

    /// <summary>How long a number counts as young: after this it has risen clear of the next one.</summary>
    public const float StackSeconds = 0.35f;

    private readonly Entry[] _entries = new Entry[PoolSize];
    private int _next;
    private bool _built;

    /// <summary>Numbers currently on screen.</summary>
    public int ActiveCount { get; private set; }

    public void Show(ReadOnlySpan<char> text, Vector3 position, in FloatingTextStyle style)
    {
        if (!_built)
        {
            Build();
        }

        ref Entry entry = ref _entries[_next];
        _next = (_next + 1) % PoolSize;
        if (!entry.Active)
        {
            ActiveCount++;
        }

        // A little sideways scatter keeps a burst of hits readable instead of stacked.
        IRandom random = Host.Random;
        entry.Active = true;
        entry.Age = 0f;
        entry.Style = style;
        entry.Start = position + new Vector3(random.Range(-0.35f, 0.35f), random.Range(0f, 0.25f), random.Range(-0.2f, 0.2f));

        // Hits on one target in quick succession would print over each other ("1212"): stack each above the top
        // of the young numbers around it.
        float top = float.NegativeInfinity;
        for (int i = 0; i < PoolSize; i++)
        {
            ref Entry other = ref _entries[i];
            if (!other.Active || other.Age >= StackSeconds || Unsafe.AreSame(ref other, ref entry))
            {
                continue;
            }

            float dx = other.Start.X - position.X;
            float dz = other.Start.Z - position.Z;
            if ((dx * dx) + (dz * dz) <= StackRadius * StackRadius)
            {
                top = MathF.Max(top, HeightOf(in other) + (MathF.Max(other.Style.Size, style.Size) * 1.1f));
            }
        }

        if (entry.Start.Y < top)
        {
            entry.Start.Y = top;
        }
        entry.Text.SetText(text);
        entry.Text.Visible = true;
        entry.Text.Color = style.Color;
        entry.Text.Size = style.Size * style.Pop;
        entry.Text.Transform.Position = entry.Start;
    }

    public WorldText GetText(int index) => _entries[index].Text;

    protected override void Awake() => Build();

    protected override void Update()
    {
        if (ActiveCount == 0)
        {
            return;
        }

        float dt = Time.DeltaTime;

        // The texts hang below this object: one inverse for all of them, not one in each world-position write.
        Matrix4x4.Invert(Transform.LocalToWorld, out Matrix4x4 toLocal);
        for (int i = 0; i < PoolSize; i++)
        {
            ref Entry entry = ref _entries[i];
            if (!entry.Active)
            {
                continue;
            }

            entry.Age += dt;
            float life = entry.Style.Lifetime;
            if (entry.Age >= life)
            {
                entry.Active = false;
                entry.Text.Visible = false;
                ActiveCount--;
                continue;
            }

            float t = entry.Age / life;

            // Pop from the style's scale to normal in the first fifth; fade the last 40 %.
            float pop = t < 0.2f ? MathUtil.LerpUnclamped(entry.Style.Pop, 1f, t / 0.2f) : 1f;
            float alpha = t < 0.6f ? 1f : 1f - ((t - 0.6f) / 0.4f);
            Color c = entry.Style.Color;
            entry.Text.Color = new Color(c.R, c.G, c.B, alpha);
            entry.Text.OutlineColor = new Color(0f, 0f, 0f, 0.85f * alpha);
            entry.Text.Size = entry.Style.Size * pop;
            entry.Text.Transform.LocalPosition = Vector3.Transform(entry.Start with { Y = HeightOf(in entry) }, toLocal);
        }
    }

    // Rises fast, then settles.
    private static float HeightOf(in Entry entry)
    {
        float t = Math.Clamp(entry.Age / entry.Style.Lifetime, 0f, 1f);
        return entry.Start.Y + ((1f - ((1f - t) * (1f - t))) * entry.Style.Rise);
    }

    private void Build()
    {
        if (_built)
        {
            return;
        }

        _built = true;
        for (int i = 0; i < PoolSize; i++)
        {
            SceneObject obj = Scene.CreateObject("DamageNumber", Transform);
            WorldText text = obj.AddComponent<WorldText>();
            text.Visible = false;

            // Grows the text's buffers here, once, rather than at the first hit each entry shows.
            text.SetText(WarmText);
            text.SetText("");
            text.Outline = 0.12f;
            _entries[i] = new Entry { Text = text };
        }
    }

    private struct Entry
    {
        public WorldText Text;
        public FloatingTextStyle Style;
        public Vector3 Start;
        public float Age;
        public bool Active;
    }
}
