using Squishbox.Engine.Meshes;
using Squishbox.Engine.Scenes;

namespace Squishbox.Engine.Rendering;

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh (the object's own copy once one exists) at
/// the object's transform in <see cref="BaseColor"/>, while it runs. <see cref="SceneMeshPass"/> draws it.
/// </summary>
public sealed class MeshRenderer : Component
{
    private MeshFilter? _filter;

    public Color BaseColor { get; set; } = Color.White;

    /// <summary>A picture on the mesh's front, such as a toy's face; none by default.</summary>
    public SurfacePicture? Picture { get; set; }

    /// <summary>The mesh to draw now, or null when the object has no mesh.</summary>
    public Mesh? Mesh => (_filter ??= SceneObject.GetComponent<MeshFilter>())?.RenderedMesh;
}
