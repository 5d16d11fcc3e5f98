/*
 * Starts the real program headless on folders that cannot hold a save and checks the exit code and
 * the message. The constructor lays out the obstacles under a fresh temporary root, which Dispose
 * removes.
 */
using Brisvane.Desktop.Tests.Fixtures;

namespace Brisvane.Desktop.Tests;

/// <summary>A data folder the game can't use is one plain line and exit code 2, never a stack trace.</summary>
public sealed class DataFolderFaultTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brisvane-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderFaultTests()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, "a-file"), "not a folder");
        // A folder takes the very name of the save file, so the data folder itself is usable but
        // the save cannot be opened.
        Directory.CreateDirectory(Path.Combine(_root, "save-is-folder", "save.db"));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("a-file", "it is a file, not a folder")]
    [InlineData("a-file/below", "a-file is a file, so no folder can be made under it")]
    [InlineData("save-is-folder", "save.db is a folder, not a save file")]
    [InlineData("", "--data-dir needs a folder")]
    [InlineData("LONG", "too long a path")]
    public async Task A_folder_the_game_cannot_use_is_named_in_one_line(string folder, string said)
    {
        // The empty case is passed as it is, because Path.Combine with an empty name would give
        // the usable root. LONG becomes one name of 300 characters, above the 255 common file
        // systems allow.
        string path = folder switch
        {
            "" => "",
            "LONG" => Path.Combine(_root, new string('x', 300)),
            _ => Path.Combine(_root, folder),
        };
        (int code, string stdout, string stderr) = await GameProcess.Run("--headless", "--frames", "5", "--data-dir", path);

        Assert.Equal(2, code);
        // Single fails on no line as well as on a second one.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(said, line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", stderr + stdout, StringComparison.Ordinal);
    }
}
