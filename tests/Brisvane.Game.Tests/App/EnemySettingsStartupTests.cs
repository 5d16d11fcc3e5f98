using Brisvane.App;
using Brisvane.Content;

namespace Brisvane.Game.Tests.App;

/// <summary>
/// The enemy tuning file is read beside start-up rather than in it: a bad file no longer stops the session from
/// opening, but the start routine still fails on it, with the file's own message.
/// </summary>
[Collection("Statics")]
public sealed class EnemySettingsStartupTests
{
    [Theory]
    [InlineData(null, "cannot be read")]
    [InlineData("{ \"Common\": ", "field")]
    [InlineData("{ \"Common\": {}, \"Fat\": {}, \"Bomb\": {}, \"Runner\": { \"Speed\": -1 }, \"Boss\": {}, \"Spawner\": {} }", "Runner.Speed")]
    public void A_bad_enemy_settings_file_fails_the_start_routine_naming_the_file(string? fileText, string detail)
    {
        string content = SessionHarness.ContentWithout(Path.GetFileNameWithoutExtension(EnemyTemplateSettings.FileName));
        try
        {
            if (fileText is not null)
            {
                File.WriteAllText(Path.Combine(content, EnemyTemplateSettings.FileName), fileText);
            }

            using GameSession session = SessionHarness.Open(contentRoot: content);
            session.Start();
            session.RunUntilStarted();

            Assert.True(session.StartRoutine is { IsFaulted: true }, "the start routine did not fail");
            string message = session.StartRoutine!.Exception!.GetBaseException().Message;
            Assert.Contains("content/" + EnemyTemplateSettings.FileName, message, StringComparison.Ordinal);
            Assert.Contains(detail, message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
