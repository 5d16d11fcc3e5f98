/*
 * Creates the named nodes, coloured meshes and particle emitters from which the templates assemble
 * their figures. Mesh and Emitter both start from Node, so each part is its own scene object
 * placed relative to its parent.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;

namespace Brisvane.Content;

/// <summary>Small builders shared by the hero's, the guns' and the projectiles' templates.</summary>
internal static class PlayerParts
{
    public static SceneObject Node(Scene scene, Transform? parent, string name, Vector3 localPosition)
    {
        SceneObject obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    /// <summary>
    /// The scale is set on the mesh's own object, so anything parented to it would be stretched
    /// too. Parts that carry others, such as a gun's model, are therefore plain nodes with meshes
    /// beneath them.
    /// </summary>
    public static MeshRenderer Mesh(Scene scene, Transform parent, string name, MeshShape shape, Color color, Vector3 localPosition, Vector3 scale, float emission = 0f)
    {
        SceneObject obj = Node(scene, parent, name, localPosition);
        obj.Transform.LocalScale = scale;
        MeshRenderer mesh = obj.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Color = color;
        mesh.Emission = emission;
        return mesh;
    }

    public static ParticleEmitter Emitter(Scene scene, Transform parent, string name, Vector3 localPosition, int capacity, float emission = 0.6f)
    {
        SceneObject obj = Node(scene, parent, name, localPosition);
        ParticleEmitter emitter = obj.AddComponent<ParticleEmitter>();
        emitter.Capacity = capacity;
        emitter.Emission = emission;
        return emitter;
    }

    /// <summary>
    /// Angles are in degrees.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) => MathUtil.FromEulerDegrees(new Vector3(x, y, z));
}
