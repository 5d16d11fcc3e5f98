namespace Brisvane.Engine.Assets;

/// <summary>An asset could not be loaded. The message starts with the file (or the address) and names the field when one is at fault.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string address, string? file, string? field, string message, Exception? inner = null)
        : base(message, inner)
    {
        Address = address;
        File = file;
        Field = field;
    }

    public string Address { get; }

    /// <summary>The content file as shown in messages (for example "content/ProgressionSO.json"), or null for templates.</summary>
    public string? File { get; }

    /// <summary>The JSON path of the faulty field (for example "playerTraitValues[2].value"), when known.</summary>
    public string? Field { get; }
}
