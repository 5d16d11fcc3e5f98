namespace Brisvane.Engine.Assets;

/// <summary>Thrown by <see cref="IValidatable.Validate"/>: the named field of a data asset is unusable.</summary>
public sealed class AssetFieldException : Exception
{
    public AssetFieldException(string field, string message)
        : base($"field '{field}': {message}")
    {
        Field = field;
    }

    public string Field { get; }
}
