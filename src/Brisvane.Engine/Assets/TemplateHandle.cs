namespace Brisvane.Engine.Assets;

/// <summary>A loaded scene-object template: instantiate it any number of times, release it when no longer needed.</summary>
public sealed class TemplateHandle
{
    internal TemplateHandle(string address, Func<Scene, Transform?, SceneObject> build)
    {
        Address = address;
        Build = build;
    }

    public string Address { get; }

    public bool IsReleased { get; internal set; }

    internal Func<Scene, Transform?, SceneObject> Build { get; }

    public override string ToString() => IsReleased ? $"template '{Address}' (released)" : $"template '{Address}'";
}
