using Brisvane.Engine;

namespace Brisvane;

/// <summary>A stand-in left behind (the log of a substitution trick): it removes its own object two seconds after it starts.</summary>
public sealed class KawarimiNoJutsu : Component
{
    public const float Lifetime = 2f;

    private float _age;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= Lifetime)
        {
            SceneObject.Destroy();
        }
    }
}
