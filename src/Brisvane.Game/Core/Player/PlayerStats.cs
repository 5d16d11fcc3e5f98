namespace Brisvane.Player;

/// <summary>The hero's current computed stats: every stat is always present, 0 until set.</summary>
public sealed class PlayerStats
{
    private const int StatCount = (int)PlayerStat.MovementSpeed + 1;

    private readonly float[] _playerStats = new float[StatCount];

    public void ChangeStat(PlayerStat stat, float value) => _playerStats[Index(stat)] = value;

    public float GetStat(PlayerStat stat) => _playerStats[Index(stat)];

    private static int Index(PlayerStat stat) =>
        (uint)stat < StatCount ? (int)stat : throw new ArgumentOutOfRangeException(nameof(stat), stat, "Unknown stat");
}
