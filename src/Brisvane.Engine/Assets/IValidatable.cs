namespace Brisvane.Engine.Assets;

/// <summary>
/// A data asset that checks itself after loading. <see cref="Validate"/> throws when a field is unusable,
/// preferably an <see cref="AssetFieldException"/> (or an <see cref="ArgumentException"/> whose parameter
/// name is the field), so the loader's error names the file and the field.
/// </summary>
public interface IValidatable
{
    void Validate();
}
