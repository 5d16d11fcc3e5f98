using System.Globalization;
using System.Text.RegularExpressions;
using Brisvane.Desktop.Tests.Fixtures;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Save;
using Brisvane.Progression;

namespace Brisvane.Desktop.Tests;

/// <summary>
/// The reward for time away end to end: a headless run, then a second one on the same data folder with the clock
/// moved on, where the auto-player collects the popup through its button; the save's counters grow by what the
/// popup offered.
/// </summary>
public sealed partial class OfflineRewardRunTests
{
    // What one kill at most pays beside the offer, for the few frames the fight runs before the press.
    private const int KillsAllowed = 5;

    [Fact]
    public async Task The_second_run_collects_the_offline_reward_and_the_saved_coins_and_experience_grow_by_its_amounts()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brisvane-offline-paid-" + Guid.NewGuid().ToString("N"));
        try
        {
            (int code, string output) = await Run("--headless", "--seconds", "120", "--seed", "7", "--data-dir", dir);
            Assert.Equal(0, code);
            Assert.DoesNotContain("Offline reward", output, StringComparison.Ordinal);
            Saved before = Read(dir);

            (code, output) = await Run("--headless", "--seconds", "30", "--seed", "7", "--data-dir", dir, "--clock-offset-minutes", "90",
                "--autoplay", "--until", "offline-paid");
            Assert.Equal(0, code);
            Match offered = Offered().Match(output);
            Assert.True(offered.Success, output);
            Match collected = Collected().Match(output);
            Assert.True(collected.Success, output);
            Assert.Equal(offered.Groups["coins"].Value, collected.Groups["coins"].Value);
            Saved after = Read(dir);

            float coins = Number(collected, "coins");
            float experience = Number(collected, "experience");
            Assert.InRange(after.Coins - before.Coins, coins - 0.5f, coins + (KillsAllowed * coins / 90f));
            Assert.InRange(after.Experience - before.Experience, experience - 0.5f, experience + (KillsAllowed * experience / 90f));
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [GeneratedRegex(@"Offline reward offered for 90 minutes away: (?<coins>[\d.]+) coins and (?<experience>[\d.]+) experience\.")]
    private static partial Regex Offered();

    [GeneratedRegex(@"Offline reward collected for 90 minutes away: (?<coins>[\d.]+) coins and (?<experience>[\d.]+) experience\.")]
    private static partial Regex Collected();

    private static float Number(Match match, string group) => float.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>The coins in the save, and all the experience earned: the levels' thresholds and the current bar.</summary>
    private static Saved Read(string dir)
    {
        float coins;
        int level;
        float current;
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir))
        {
            coins = float.Parse(store.GetString("CounterSoftValue value", "0"), CultureInfo.InvariantCulture);
            level = int.Parse(store.GetString("PlayerLevel", "0"), CultureInfo.InvariantCulture);
            current = float.Parse(store.GetString("PlayerCurrentExperience", "0"), CultureInfo.InvariantCulture);
        }

        using var host = new GameHost(new MemoryPreferenceStore(), new SeededRandom(1));
        var assets = new AssetLoader(host, Path.Combine(Path.GetDirectoryName(DesktopBuild.ProgramDll())!, "content"));
        assets.RegisterDataAsset<ProgressionSO>(ProgressionSO.Address);
        PlayerExperience levels = assets.LoadDataNow<ProgressionSO>(ProgressionSO.Address).PlayerExperience;
        float total = current;
        for (int l = 0; l < level; l++)
        {
            total += levels.GetLevelUpExp(l);
        }

        return new Saved(coins, total);
    }

    private static async Task<(int Code, string Output)> Run(params string[] args)
    {
        (int code, string stdout, string stderr) = await GameProcess.Run(args);
        return (code, stdout + stderr);
    }

    private readonly record struct Saved(float Coins, float Experience);
}
