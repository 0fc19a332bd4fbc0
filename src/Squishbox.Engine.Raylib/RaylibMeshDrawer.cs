using System.Numerics;
using Raylib_cs;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using EngineMesh = Squishbox.Engine.Meshes.Mesh;
using MeshAttributes = Squishbox.Engine.Meshes.MeshAttributes;
using EngineColor = Squishbox.Engine.Rendering.Color;
using Color = Raylib_cs.Color;

namespace Squishbox.Engine.Raylib;

/// <summary>
/// Draws engine meshes with the lit toy shader. Each mesh gets one dynamic GPU mesh, allocated
/// with raylib's allocator so <c>UnloadMesh</c> can free it; afterwards only changed positions,
/// normals and texture coordinates are uploaded again, in the frame they changed. When the
/// shader cannot be built the failure is logged once and meshes are drawn unlit in magenta,
/// so the fault is visible rather than silently replaced by raylib's default look.
/// </summary>
public sealed unsafe class RaylibMeshDrawer : IMeshDrawer, IDisposable
{
    private const int CULL_FRONT = 0;
    private const int CULL_BACK = 1;
    private static readonly EngineColor FALLBACK_COLOR = new(1f, 0f, 1f);
    // From the upper right of a camera on +z looking back at the toy (+x is on the left there).
    private static readonly Vector3 KEY_LIGHT = Vector3.Normalize(new Vector3(-0.55f, 0.8f, 0.65f));

    private readonly ILog _log;
    private readonly Dictionary<EngineMesh, Raylib_cs.Mesh> _gpuMeshes = [];
    private readonly Material _material;
    private readonly Texture2D _defaultTexture;
    private readonly Texture2D _noPicture;
    private readonly Dictionary<SurfacePicture, Texture2D> _pictures = [];
    private readonly int _viewPositionLocation;
    private bool _inScene;

    public RaylibMeshDrawer(ILog log, string? vertexShader = null, string? fragmentShader = null)
    {
        _log = log;
        _material = RL.LoadMaterialDefault();
        _defaultTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        // A mesh without a picture samples one clear pixel, so the shader needs no branch.
        _noPicture = Upload(new SurfacePicture("none", 1, 1, new byte[4]));
        var shader = RL.LoadShaderFromMemory(vertexShader ?? LitShaderSource.VERTEX, fragmentShader ?? LitShaderSource.FRAGMENT);
        if (!IsUsable(shader))
        {
            if (RL.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
                RL.UnloadShader(shader);
            _log.Error("The toy shader did not compile or link; meshes are drawn unlit in magenta");
            return;
        }

        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(shader, "matNormal");
        _viewPositionLocation = RL.GetShaderLocation(shader, "viewPos");
        var key = KEY_LIGHT;
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "keyLightDir"), &key, ShaderUniformDataType.Vec3);
        _material.Shader = shader;
        ShaderWorks = true;
    }

    /// <summary>False when the lit shader failed and the fallback look is in use.</summary>
    public bool ShaderWorks { get; }

    /// <summary>Vertex buffers uploaded since the drawer was made; diagnostics and benchmarks read it.</summary>
    public long BufferUploads { get; private set; }

    public void BeginScene(CameraView camera, float aspect)
    {
        if (ShaderWorks)
        {
            var eye = camera.Position;
            RL.SetShaderValue(_material.Shader, _viewPositionLocation, &eye, ShaderUniformDataType.Vec3);
        }

        // What BeginMode3D does, with the camera's own left-handed matrices instead of raylib's
        // right-handed look-at, so the picture matches the engine's screen rays.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.Projection(aspect)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.View));
        Rlgl.EnableDepthTest();
        // Outward triangles turn clockwise on a left-handed screen: keep those, drop the others.
        Rlgl.SetCullFace(CULL_FRONT);
        _inScene = true;
    }

    public void DrawMesh(EngineMesh mesh, Matrix4x4 world, EngineColor baseColor, SurfacePicture? picture = null)
    {
        if (!_inScene)
            throw new InvalidOperationException("DrawMesh outside BeginScene/EndScene");
        if (!TryPrepare(mesh, out var gpu))
            return;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibCanvasDrawer.ToColor(ShaderWorks ? baseColor : FALLBACK_COLOR);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = picture is null ? _noPicture : TextureOf(picture);
        // Raylib multiplies row vectors the other way round: hand it the transpose of a System.Numerics matrix.
        RL.DrawMesh(gpu, _material, Matrix4x4.Transpose(world));
    }

    public void EndScene()
    {
        RL.EndMode3D();
        Rlgl.SetCullFace(CULL_BACK);
        _inScene = false;
    }

    public void Release(EngineMesh mesh)
    {
        if (_gpuMeshes.Remove(mesh, out var gpu))
            RL.UnloadMesh(gpu);
    }

    public void Dispose()
    {
        foreach (var gpu in _gpuMeshes.Values)
            RL.UnloadMesh(gpu);
        _gpuMeshes.Clear();
        foreach (var texture in _pictures.Values)
            RL.UnloadTexture(texture);
        _pictures.Clear();
        RL.UnloadTexture(_noPicture);
        // The material unloads the texture it holds: hand it back its own.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _defaultTexture;
        RL.UnloadMaterial(_material);
    }

    private bool TryPrepare(EngineMesh mesh, out Raylib_cs.Mesh gpu)
    {
        var changed = mesh.ChangedAttributes;
        var uploaded = _gpuMeshes.TryGetValue(mesh, out gpu);
        if (uploaded && (changed & MeshAttributes.Triangles) != 0)
        {
            Release(mesh);
            uploaded = false;
        }

        if (!uploaded)
        {
            if (mesh.VertexCount > ushort.MaxValue + 1)
            {
                _log.Error($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; at most {ushort.MaxValue + 1} can be drawn");
                mesh.ClearChanges();
                return false;
            }

            gpu = Upload(mesh);
            _gpuMeshes[mesh] = gpu;
            mesh.ClearChanges();
            return true;
        }

        if ((changed & MeshAttributes.Positions) != 0)
            Update(gpu, Raylib_cs.Mesh.VboIdIndexVertices, mesh.Positions);
        if ((changed & MeshAttributes.Normals) != 0)
            Update(gpu, Raylib_cs.Mesh.VboIdIndexNormals, mesh.Normals);
        if ((changed & MeshAttributes.Uvs) != 0)
            Update(gpu, Raylib_cs.Mesh.VboIdIndexTexCoords, mesh.Uvs);
        mesh.ClearChanges();
        return true;
    }

    private void Update<T>(Raylib_cs.Mesh gpu, int buffer, ReadOnlySpan<T> data) where T : unmanaged
    {
        fixed (T* p = data)
            RL.UpdateMeshBuffer(gpu, buffer, p, data.Length * sizeof(T), 0);
        BufferUploads++;
    }

    private Raylib_cs.Mesh Upload(EngineMesh mesh)
    {
        var gpu = new Raylib_cs.Mesh(mesh.VertexCount, mesh.Triangles.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        mesh.Positions.CopyTo(new Span<Vector3>(gpu.Vertices, mesh.VertexCount));
        mesh.Normals.CopyTo(new Span<Vector3>(gpu.Normals, mesh.VertexCount));
        mesh.Uvs.CopyTo(new Span<Vector2>(gpu.TexCoords, mesh.VertexCount));
        var indices = new Span<ushort>(gpu.Indices, mesh.Triangles.Length);
        var triangles = mesh.Triangles;
        for (var i = 0; i < triangles.Length; i++)
            indices[i] = (ushort)triangles[i];
        RL.UploadMesh(ref gpu, true);
        BufferUploads += 4;
        return gpu;
    }

    // Pictures are few (one per toy) and small, so each stays uploaded while the drawer lives.
    private Texture2D TextureOf(SurfacePicture picture)
    {
        if (!_pictures.TryGetValue(picture, out var texture))
            _pictures[picture] = texture = Upload(picture);
        return texture;
    }

    private static Texture2D Upload(SurfacePicture picture)
    {
        Texture2D texture;
        fixed (byte* pixels = picture.Pixels)
        {
            var image = new Image { Data = pixels, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = RL.LoadTextureFromImage(image);
        }

        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static bool IsUsable(Shader shader)
    {
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            return false;
        return shader.Locs[(int)ShaderLocationIndex.VertexPosition] >= 0
            && shader.Locs[(int)ShaderLocationIndex.VertexNormal] >= 0
            && shader.Locs[(int)ShaderLocationIndex.MatrixMvp] >= 0
            && shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] >= 0;
    }
}
