using System.Numerics;

namespace Squishbox.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/>, local to its parent. Axes follow
/// the phone engine's convention: x right, y up, z forward (left-handed). Matrices are
/// System.Numerics row-vector matrices (<c>Vector3.Transform(point, matrix)</c>). World values are
/// computed from the parent chain on each read, so they never go stale.
/// </summary>
public sealed class Transform
{
    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    public int ChildCount => SceneObject.Children.Count;

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Scale, then rotation, then translation, relative to the parent.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorldMatrix => Parent is { } parent ? LocalMatrix * parent.LocalToWorldMatrix : LocalMatrix;

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is { } parent ? parent.InverseTransformPoint(value) : value;
    }

    public Quaternion Rotation
    {
        get => Parent is { } parent ? parent.Rotation * LocalRotation : LocalRotation;
        set => LocalRotation = Parent is { } parent ? Quaternion.Inverse(parent.Rotation) * value : value;
    }

    /// <summary>The world scale along the object's own axes; exact without skew, an approximation with it.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var matrix = LocalToWorldMatrix;
            var unrotate = Quaternion.Inverse(Rotation);
            return new Vector3(
                Vector3.Transform(Vector3.TransformNormal(Vector3.UnitX, matrix), unrotate).X,
                Vector3.Transform(Vector3.TransformNormal(Vector3.UnitY, matrix), unrotate).Y,
                Vector3.Transform(Vector3.TransformNormal(Vector3.UnitZ, matrix), unrotate).Z);
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Transform GetChild(int index) => SceneObject.Children[index].Transform;

    /// <summary>A point from local space to world space (scale, rotation and position apply).</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>A direction from local space to world space: rotation only, so its length is kept.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <inheritdoc cref="SceneObject.SetParent"/>
    public void SetParent(Transform? parent, bool worldPositionStays = true) => SceneObject.SetParent(parent?.SceneObject, worldPositionStays);

    internal void SetWorld(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Rotation = rotation;
        Position = position;
        var parentScale = Parent?.LossyScale ?? Vector3.One;
        LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
    }

    private static float Divide(float value, float by) => by == 0 ? value : value / by;
}
