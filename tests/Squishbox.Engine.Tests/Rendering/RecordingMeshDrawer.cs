using System.Numerics;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Rendering;

namespace Squishbox.Engine.Tests.Rendering;

internal sealed class RecordingMeshDrawer : IMeshDrawer
{
    public List<(CameraView Camera, float Aspect)> Scenes { get; } = [];

    public List<(Mesh Mesh, Matrix4x4 World, Color Color)> Draws { get; } = [];

    public List<Mesh> Released { get; } = [];

    public void BeginScene(CameraView camera, float aspect) => Scenes.Add((camera, aspect));

    public void DrawMesh(Mesh mesh, Matrix4x4 world, Color baseColor, SurfacePicture? picture = null) => Draws.Add((mesh, world, baseColor));

    public void EndScene()
    {
    }

    public void Release(Mesh mesh) => Released.Add(mesh);

    public void Clear()
    {
        Scenes.Clear();
        Draws.Clear();
        Released.Clear();
    }
}
