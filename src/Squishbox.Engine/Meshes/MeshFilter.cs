using Squishbox.Engine.Scenes;

namespace Squishbox.Engine.Meshes;

/// <summary>
/// Holds the mesh of its object. <see cref="SharedMesh"/> is the asset, shared between objects
/// and never changed through this holder; <see cref="Mesh"/> is the object's own copy, made on
/// first read, for code that deforms it. Renderers draw the copy once it exists.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? _sharedMesh;
    private Mesh? _instance;

    /// <summary>The mesh asset; setting it drops the object's copy of the previous one.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _instance = null;
        }
    }

    /// <summary>The object's own copy of <see cref="SharedMesh"/>, made on first read; null without a shared mesh.</summary>
    public Mesh? Mesh => _instance ??= _sharedMesh?.Clone();

    /// <summary>What is drawn: the object's copy when it exists, the shared mesh otherwise.</summary>
    public Mesh? RenderedMesh => _instance ?? _sharedMesh;
}
