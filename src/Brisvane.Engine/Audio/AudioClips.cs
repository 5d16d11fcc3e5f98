namespace Brisvane.Engine.Audio;

/// <summary>Ids of the clips every audio back end knows (the desktop synthesises them).</summary>
public static class AudioClips
{
    public const string Shot = "shot";
    public const string Hit = "hit";
    public const string Coin = "coin";
    public const string LevelUp = "level_up";
    public const string Click = "click";
    public const string Explosion = "explosion";
    public const string Boss = "boss";

    /// <summary>The fight's music loop.</summary>
    public const string Music = "music";
}
