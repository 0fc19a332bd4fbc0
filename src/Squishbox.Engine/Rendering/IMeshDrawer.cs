using System.Numerics;
using Squishbox.Engine.Meshes;

namespace Squishbox.Engine.Rendering;

/// <summary>
/// Draws lit meshes through a perspective camera. A mesh is uploaded when first drawn; after that
/// only the attributes in its <see cref="Mesh.ChangedAttributes"/> are uploaded again, in the
/// frame they changed. Only valid inside the render phase, between <see cref="BeginScene"/> and
/// <see cref="EndScene"/>.
/// </summary>
public interface IMeshDrawer
{
    /// <summary>Starts drawing through <paramref name="camera"/> onto a surface of width / height <paramref name="aspect"/>.</summary>
    void BeginScene(CameraView camera, float aspect);

    /// <summary>Draws <paramref name="mesh"/> placed by <paramref name="world"/> in <paramref name="baseColor"/>, with <paramref name="picture"/> on its front when given.</summary>
    void DrawMesh(Mesh mesh, Matrix4x4 world, Color baseColor, SurfacePicture? picture = null);

    void EndScene();

    /// <summary>Frees the GPU copy of <paramref name="mesh"/>; drawing it again uploads it anew.</summary>
    void Release(Mesh mesh);
}
