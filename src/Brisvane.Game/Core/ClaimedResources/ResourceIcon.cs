namespace Brisvane.ClaimedResources;

/// <summary>One row of the icon table: a resource and the id of the icon drawn for it.</summary>
public sealed class ResourceIcon
{
    public ResourceType Type;

    /// <summary>Icon id the renderer draws (an <c>Image.Icon</c> value).</summary>
    public string Icon = "";
}
