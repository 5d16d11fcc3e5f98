/*
 * Checks how the command line parser reads the auto player switch and the moment that ends a run,
 * including the refusals.
 */
using Brisvane.App;

namespace Brisvane.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The last case has no limit and is accepted, since a limit is demanded only along with
    /// --until.
    /// </summary>
    [Theory]
    [InlineData("--autoplay --seconds 5", true, AutoPlayer.Moment.None)]
    [InlineData("--seconds 300 --until boss-defeated", false, AutoPlayer.Moment.BossDefeated)]
    [InlineData("--autoplay --frames 90 --until traits", true, AutoPlayer.Moment.Traits)]
    [InlineData("--headless --autoplay", true, AutoPlayer.Moment.None)]
    public void The_auto_player_and_its_stopping_moment_are_read(string args, bool autoPlay, AutoPlayer.Moment until)
    {
        CommandLine options = CommandLine.Parse(args.Split(' '));

        Assert.Equal(autoPlay, options.AutoPlay);
        Assert.Equal(until, options.Until);
    }

    /// <summary>
    /// In order: no limit, an unknown moment, whose message must list a real one such as level-up,
    /// and --until as the last word.
    /// </summary>
    [Theory]
    [InlineData("--autoplay --until traits", "--frames or --seconds")]
    [InlineData("--seconds 5 --until lunch", "level-up")]
    [InlineData("--seconds 5 --until", "needs a value")]
    public void A_moment_without_a_limit_or_of_no_known_name_is_refused_with_a_hint(string args, string hint)
    {
        ArgumentException e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args.Split(' ')));

        Assert.Contains(hint, e.Message, StringComparison.Ordinal);
    }
}
