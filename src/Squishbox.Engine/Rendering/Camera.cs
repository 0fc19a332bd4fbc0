using System.Numerics;
using Squishbox.Engine.Physics;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;

namespace Squishbox.Engine.Rendering;

/// <summary>
/// A perspective camera on a scene object: it looks along the object's forward axis with the
/// object's up, so its <see cref="View"/> follows the transform. Screen rays and drawing both
/// come from that one <see cref="CameraView"/>, on the injected screen's size. While running it
/// is listed in <see cref="Cameras"/>.
/// </summary>
public sealed class Camera : Component
{
    private Cameras? _cameras;
    private IScreen? _screen;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public CameraView View
    {
        get
        {
            var position = Transform.Position;
            return new CameraView(position, position + Transform.Forward, Transform.Up, FieldOfView);
        }
    }

    public void Construct(Cameras cameras, IScreen screen)
    {
        _cameras = cameras;
        _screen = screen;
    }

    /// <summary>The ray from the camera through <paramref name="screenPoint"/> (pixels, origin bottom left, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = _screen ?? throw new InvalidOperationException("The camera was not created through a container, so it has no screen");
        var (origin, direction) = View.ScreenPointToRay(screenPoint, screen.Width, screen.Height);
        return new Ray(origin, direction);
    }

    /// <summary>Where <paramref name="world"/> is drawn on the screen (pixels, y up); z is the depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = _screen ?? throw new InvalidOperationException("The camera was not created through a container, so it has no screen");
        return View.WorldToScreenPoint(world, screen.Width, screen.Height);
    }

    protected override void OnEnable() => _cameras?.Add(this);

    protected override void OnDisable() => _cameras?.Remove(this);
}
