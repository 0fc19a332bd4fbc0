namespace Squishbox.Engine.Rendering;

/// <summary>
/// The running cameras in the order they started running. The first is the main camera: the
/// one scenes are drawn through and that game code casts screen rays from.
/// </summary>
public sealed class Cameras
{
    private readonly List<Camera> _running = [];

    /// <summary>The first running camera, or null when none runs.</summary>
    public Camera? Main => _running.Count > 0 ? _running[0] : null;

    internal void Add(Camera camera)
    {
        if (!_running.Contains(camera))
            _running.Add(camera);
    }

    internal void Remove(Camera camera) => _running.Remove(camera);
}
