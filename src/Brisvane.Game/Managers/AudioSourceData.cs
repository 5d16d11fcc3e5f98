namespace Brisvane.Managers;

/// <summary>A live clip of the sound manager: its source, its code and the volume asked for before muting.</summary>
public sealed record AudioSourceData(AudioSource Source, int AudioCode, float RequestedVolume, bool IsMusic)
{
    public bool IsOnPause { get; set; }
}
