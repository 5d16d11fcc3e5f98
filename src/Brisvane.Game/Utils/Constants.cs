namespace Brisvane.Utils;

/// <summary>Storage keys shared by the level and currency managers.</summary>
public static class Constants
{
    public const string LEVEL = "Level";
    public const string TOTAL_LEVEL = "Total_Level";
    public const string CURRENCY = "Currency";
}
