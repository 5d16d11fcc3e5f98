namespace Brisvane.Player.Guns;

/// <summary>The hero's guns in order of addition; pushes the hero's attack and critical stats into all of them.</summary>
public sealed class GunSystem
{
    private readonly List<Gun> _guns = [];

    public IReadOnlyList<Gun> Guns => _guns;

    public void AddGun(Gun gun)
    {
        ArgumentNullException.ThrowIfNull(gun);
        _guns.Add(gun);
    }

    public void RemoveGun(Gun gun) => _guns.Remove(gun);

    /// <summary>A refused damage stops here, before the remaining guns are updated.</summary>
    public void UpdateGunsDamage(float damage)
    {
        for (int i = 0; i < _guns.Count; i++)
        {
            _guns[i].AddPlayerDamage(damage);
        }
    }

    public void UpdateCriticalDamage(float criticalChance, float criticalDamage)
    {
        for (int i = 0; i < _guns.Count; i++)
        {
            _guns[i].SetCriticalChanceAndDamage(criticalChance, criticalDamage);
        }
    }
}
