using Squishbox.Engine.Meshes;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;

namespace Squishbox.Engine.Rendering;

/// <summary>
/// Draws every running <see cref="MeshRenderer"/> of the loaded scenes (in the scene manager's
/// walk order) through the main camera, with the screen's aspect of this frame, so the picture
/// keeps its shape after a resize and matches the camera's screen rays. Meshes that were drawn in the previous pass and not in
/// this one are released from the drawer, so the GPU copies of destroyed toys do not pile up.
/// Draws nothing without a main camera. Allocates nothing per frame once its sets have grown.
/// </summary>
public sealed class SceneMeshPass
{
    private readonly SceneManager _scenes;
    private readonly Cameras _cameras;
    private readonly IScreen _screen;
    private readonly IMeshDrawer _drawer;
    private HashSet<Mesh> _drawn = [];
    private HashSet<Mesh> _previous = [];

    public SceneMeshPass(SceneManager scenes, Cameras cameras, IScreen screen, IMeshDrawer drawer)
    {
        _screen = screen;
        _scenes = scenes;
        _cameras = cameras;
        _drawer = drawer;
    }

    /// <summary>Draws the pass; call inside the render phase.</summary>
    public void Draw()
    {
        (_previous, _drawn) = (_drawn, _previous);
        _drawn.Clear();
        if (_cameras.Main is { } camera)
        {
            _drawer.BeginScene(camera.View, (float)_screen.Width / Math.Max(1, _screen.Height));
            _scenes.ForEachActiveObject(this, static (target, pass) => pass.DrawObject(target));
            _drawer.EndScene();
        }

        foreach (var mesh in _previous)
        {
            if (!_drawn.Contains(mesh))
                _drawer.Release(mesh);
        }
    }

    private void DrawObject(SceneObject target)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { IsActiveAndEnabled: true, Mesh: { } mesh } renderer)
            {
                _drawer.DrawMesh(mesh, target.Transform.LocalToWorldMatrix, renderer.BaseColor, renderer.Picture);
                _drawn.Add(mesh);
            }
        }
    }
}
