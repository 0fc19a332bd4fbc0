namespace Squishbox.Engine.Meshes;

/// <summary>Which vertex attributes of a mesh changed.</summary>
[Flags]
public enum MeshAttributes
{
    None = 0,
    Positions = 1,
    Normals = 2,
    Tangents = 4,
    Uvs = 8,
    Triangles = 16,
    All = Positions | Normals | Tangents | Uvs | Triangles,
}
