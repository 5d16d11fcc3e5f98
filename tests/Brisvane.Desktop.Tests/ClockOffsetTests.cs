/*
 * Tests the clock offset option twice over: the parser accepts or refuses its value in process,
 * and real headless runs show its effect on the offline reward.
 */
using Brisvane.Desktop.Tests.Fixtures;

namespace Brisvane.Desktop.Tests;

public sealed class ClockOffsetTests
{
    /// <summary>
    /// The largest value here, 52,560,000 minutes, is 36,500 days; the refused cases below include
    /// one minute more.
    /// </summary>
    [Theory]
    [InlineData("90", 90)]
    [InlineData("-30", -30)]
    [InlineData("0", 0)]
    [InlineData("52560000", 52_560_000)]
    public void The_clock_offset_is_a_whole_number_of_minutes_either_way(string value, int minutes)
    {
        CommandLine options = CommandLine.Parse(["--clock-offset-minutes", value]);

        Assert.Equal(TimeSpan.FromMinutes(minutes), options.ClockOffset);
    }

    [Theory]
    [InlineData("1.5")]
    [InlineData("ninety")]
    [InlineData("52560001")]
    [InlineData("-99999999999")]
    public void Anything_else_is_refused_with_what_it_needs(string value)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--clock-offset-minutes", value]));

        Assert.Contains("--clock-offset-minutes needs a whole number of minutes", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_names_the_option()
    {
        Assert.Contains("--clock-offset-minutes N", CommandLine.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Two_headless_runs_on_one_data_folder_with_the_clock_moved_on_show_the_offline_reward()
    {
        // Only named here, not created, so the first run starts without a save and the cleanup
        // must check that the folder exists.
        string dir = Path.Combine(Path.GetTempPath(), "brisvane-offline-" + Guid.NewGuid().ToString("N"));
        try
        {
            (int code, string output) = await Run("--headless", "--seconds", "8", "--data-dir", dir);
            Assert.Equal(0, code);
            Assert.DoesNotContain("Offline reward offered", output, StringComparison.Ordinal);

            (code, output) = await Run("--headless", "--seconds", "8", "--data-dir", dir, "--clock-offset-minutes", "90");
            Assert.Equal(0, code);
            // Needs the first run's save in the same folder. The expected figure is the offset
            // itself, so the real time between the runs must not add a whole minute.
            Assert.Contains("Offline reward offered for 90 minutes away", output, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    private static async Task<(int Code, string Output)> Run(params string[] args)
    {
        (int code, string stdout, string stderr) = await GameProcess.Run(args);
        // Joined so that the checks hold whichever stream carries the message.
        return (code, stdout + stderr);
    }
}
