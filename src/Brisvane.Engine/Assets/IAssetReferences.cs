namespace Brisvane.Engine.Assets;

/// <summary>
/// A data asset that names other assets by address. After it is read and checked, the loader makes sure each
/// address is registered and of the kind named, so a misspelt address fails the load naming its field instead of
/// failing later, in play, with only the address.
/// </summary>
public interface IAssetReferences
{
    IEnumerable<AssetReference> References();
}

/// <summary>One address a data asset holds, the field it is in, and the data type it must be (none for a template).</summary>
public readonly record struct AssetReference(string Field, string Address, Type? DataType)
{
    public static AssetReference Template(string field, string address) => new(field, address, null);

    public static AssetReference Data<T>(string field, string address)
        where T : class => new(field, address, typeof(T));
}
