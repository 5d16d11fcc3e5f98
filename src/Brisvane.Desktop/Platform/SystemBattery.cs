using System.Globalization;
using System.Runtime.InteropServices;
using Brisvane.Engine.Platform;

namespace Brisvane.Desktop.Platform;

/// <summary>
/// The battery as the operating system reports it: on Linux the power-supply folder's "capacity" of the first
/// entry of type "Battery", on Windows the system power status. Elsewhere, or on a machine without one, none.
/// Read on request (the lock panel asks once a second), never cached, so a charger plugged in shows at once.
/// </summary>
internal sealed partial class SystemBattery : IBatteryLevel
{
    public const string LinuxPowerSupplies = "/sys/class/power_supply";

    private readonly string _powerSupplies;
    private string? _capacityFile;
    private bool _looked;

    public SystemBattery(string powerSupplies = LinuxPowerSupplies)
    {
        _powerSupplies = powerSupplies;
    }

    public float? Level => OperatingSystem.IsWindows() ? ReadWindows() : ReadLinux();

    internal float? ReadLinux()
    {
        if (!_looked)
        {
            _looked = true;
            _capacityFile = FindBattery(_powerSupplies);
        }

        if (_capacityFile is null)
        {
            return null;
        }

        try
        {
            string text = File.ReadAllText(_capacityFile).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int percent) && percent <= 100 ? percent / 100f : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A battery taken out (or a driver that went away) reads as none until it comes back.
            return null;
        }
    }

    private static string? FindBattery(string root)
    {
        if (!Directory.Exists(root))
        {
            return null;
        }

        try
        {
            string[] supplies = Directory.GetDirectories(root);
            Array.Sort(supplies, StringComparer.Ordinal);
            foreach (string supply in supplies)
            {
                string type = Path.Combine(supply, "type");
                string capacity = Path.Combine(supply, "capacity");
                string present = Path.Combine(supply, "present");
                if (File.Exists(type) && File.ReadAllText(type).Trim() == "Battery" && File.Exists(capacity)
                    && !(File.Exists(present) && File.ReadAllText(present).Trim() == "0"))
                {
                    return capacity;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return null;
    }

    private static float? ReadWindows()
    {
        // 128 in the flags: no system battery; 255 as the percentage: unknown.
        if (!GetSystemPowerStatus(out PowerStatus status) || (status.BatteryFlag & 128) != 0 || status.BatteryLifePercent > 100)
        {
            return null;
        }

        return status.BatteryLifePercent / 100f;
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetSystemPowerStatus(out PowerStatus status);

    [StructLayout(LayoutKind.Sequential)]
    private struct PowerStatus
    {
        public byte ACLineStatus;
        public byte BatteryFlag;
        public byte BatteryLifePercent;
        public byte SystemStatusFlag;
        public int BatteryLifeTime;
        public int BatteryFullLifeTime;
    }
}
