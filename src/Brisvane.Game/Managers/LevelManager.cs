using Brisvane.App;
using Brisvane.HCBrisvaneCore;
using Brisvane.Utils;

namespace Brisvane.Managers;

/// <summary>
/// Keeps the saved position in the list of playable scenes and loads scenes by build number. Lives across scene
/// loads; the copy that arrives with a later scene is destroyed.
/// </summary>
public sealed class LevelManager : PersistentSingleton<LevelManager>
{
    /// <summary>Build numbers of the playable scenes, in play order.</summary>
    public int[] playableLevel = [SceneDirector.GameSceneIndex];

    private SavableValue<int> level = null!;
    private SavableValue<int> totalLevelsCompleted = null!;

    /// <summary>The current playable scene's build number, counted from 1.</summary>
    public int CurrentLevel => playableLevel[PlayableIndex] + 1;

    public int TotalLevels => totalLevelsCompleted.Value;

    /// <summary>The saved position in <see cref="playableLevel"/>.</summary>
    public int LevelIndex => level.Value;

    /// <summary>Loads the scene with build number <paramref name="index"/> in place of the current one.</summary>
    public void LoadLevel(int index) => Host.GetService<SceneDirector>().LoadScene(index);

    /// <summary>Advances to the next playable scene (wrapping to the first after the last) and loads it.</summary>
    public void LoadNextLevel()
    {
        level.Value += 1;
        totalLevelsCompleted.Value += 1;
        if (level.Value >= playableLevel.Length || level.Value < 0)
        {
            level.Value = 0;
        }

        LoadLevel(playableLevel[level.Value]);
    }

    public void RestartLevel() => LoadLevel(playableLevel[PlayableIndex]);

    protected override void Awake()
    {
        base.Awake();

        // Also for a duplicate the base step just destroyed: its saved values are created all the same.
        level = new SavableValue<int>(Constants.LEVEL, 0, SavedRanges.Count, SavedRanges.CountRange);
        totalLevelsCompleted = new SavableValue<int>(Constants.TOTAL_LEVEL, 0, SavedRanges.Count, SavedRanges.CountRange);
    }

    // A save from a build with more playable scenes may point past the list; play the first one then.
    private int PlayableIndex => level.Value >= 0 && level.Value < playableLevel.Length ? level.Value : 0;
}
