/*
 * Checks SystemBattery.ReadLinux against a made-up power-supply folder with one subfolder per
 * supply, holding small text files. Each test sets up its own root, builds a SystemBattery on it
 * and compares the returned fraction, or null where no usable battery is found. xUnit makes a new
 * instance for each case, so cases never share a folder.
 */
using Brisvane.Desktop.Platform;

namespace Brisvane.Desktop.Tests.Platform;

public sealed class SystemBatteryTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brisvane-power-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test for a missing folder never creates the root, so deletion has to be conditional.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>Supplies as "name:type:capacity[:present]", separated by ";" (capacity "-" for none).</summary>
    [Theory]
    [InlineData("BAT0:Battery:57", 0.57f)]
    [InlineData("AC:Mains:-", null)]
    [InlineData("AC:Mains:-;BAT1:Battery:100", 1f)]
    [InlineData("BAT0:Battery:0:0;BAT1:Battery:80", 0.8f)]
    [InlineData("BAT0:Battery:plenty", null)]
    [InlineData("BAT0:Battery:250", null)]
    [InlineData("", null)]
    public void On_Linux_the_first_battery_present_gives_its_capacity_and_anything_else_reads_as_none(string supplies, float? level)
    {
        Directory.CreateDirectory(_root);
        // The fourth case writes two folders here: BAT0 is marked not present and is passed over,
        // so BAT1's 80 gives 0.8.
        foreach (string supply in supplies.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = supply.Split(':');
            string dir = Directory.CreateDirectory(Path.Combine(_root, parts[0])).FullName;
            File.WriteAllText(Path.Combine(dir, "type"), parts[1] + "\n");
            // A dash leaves the file out altogether, which differs from a file with unreadable
            // text such as "plenty".
            if (parts[2] != "-")
            {
                File.WriteAllText(Path.Combine(dir, "capacity"), parts[2] + "\n");
            }

            if (parts.Length > 3)
            {
                File.WriteAllText(Path.Combine(dir, "present"), parts[3] + "\n");
            }
        }

        float? read = new SystemBattery(_root).ReadLinux();

        Assert.Equal(level.HasValue, read.HasValue);
        if (level is { } expected)
        {
            Assert.Equal(expected, read!.Value, 4);
        }
    }

    [Fact]
    public void A_machine_without_the_power_supply_folder_has_no_battery() =>
        Assert.Null(new SystemBattery(Path.Combine(_root, "missing")).ReadLinux());

    [Fact]
    public void A_new_reading_is_taken_each_time()
    {
        string dir = Directory.CreateDirectory(Path.Combine(_root, "BAT0")).FullName;
        File.WriteAllText(Path.Combine(dir, "type"), "Battery");
        File.WriteAllText(Path.Combine(dir, "capacity"), "40");
        var battery = new SystemBattery(_root);
        Assert.Equal(0.4f, battery.ReadLinux()!.Value, 4);

        // The same instance reads again, so a value kept from the first call would still give 0.4
        // and fail.
        File.WriteAllText(Path.Combine(dir, "capacity"), "41");

        Assert.Equal(0.41f, battery.ReadLinux()!.Value, 4);
    }
}
