using System.Numerics;

namespace Squishbox.Engine.Rendering;

/// <summary>
/// A perspective camera: where it is, what it looks at, its up direction and vertical field of
/// view. Pure math, so game code can cast screen rays headless exactly as the window draws.
/// The world is left-handed like the scene system (x right, y up, z forward): a camera looking
/// along +z with y up sees +x on the right of the screen. <see cref="View"/> and
/// <see cref="Projection"/> are System.Numerics row-vector matrices with OpenGL clip depth
/// (−1 at the near plane, +1 at the far plane).
/// </summary>
public readonly record struct CameraView(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfViewDegrees)
{
    public const float NEAR_PLANE = 0.01f;
    public const float FAR_PLANE = 1000f;

    /// <summary>World to view space: x right, y up, z along the view direction.</summary>
    public Matrix4x4 View => Matrix4x4.CreateLookAtLeftHanded(Position, Target, Up);

    public Matrix4x4 Projection(float aspect)
    {
        var y = 1f / MathF.Tan(FieldOfViewDegrees * MathF.PI / 360f);
        const float DEPTH = FAR_PLANE - NEAR_PLANE;
        return new Matrix4x4(
            y / aspect, 0f, 0f, 0f,
            0f, y, 0f, 0f,
            0f, 0f, (FAR_PLANE + NEAR_PLANE) / DEPTH, 1f,
            0f, 0f, -2f * FAR_PLANE * NEAR_PLANE / DEPTH, 0f);
    }

    /// <summary>
    /// The ray from the camera through <paramref name="screenPoint"/> (pixels, origin bottom left,
    /// y up) on a screen of <paramref name="width"/> × <paramref name="height"/>; direction is unit length.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint, float width, float height)
    {
        var ndcX = screenPoint.X / width * 2f - 1f;
        var ndcY = screenPoint.Y / height * 2f - 1f;
        var forward = Vector3.Normalize(Target - Position);
        // Left-handed: right = up × forward.
        var right = Vector3.Normalize(Vector3.Cross(Up, forward));
        var up = Vector3.Cross(forward, right);
        var tan = MathF.Tan(FieldOfViewDegrees * MathF.PI / 360f);
        var direction = forward + right * (ndcX * tan * width / height) + up * (ndcY * tan);
        return (Position, Vector3.Normalize(direction));
    }

    /// <summary>Where <paramref name="world"/> lands on the screen (pixels, y up); z is the distance along the view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), View * Projection(width / height));
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X + 1f) * 0.5f * width, (ndc.Y + 1f) * 0.5f * height, clip.W);
    }
}
