/*
 * Checks how a scene object's transform turns local poses into world poses and back under a parent
 * that is moved, turned and scaled. The tables Points and Axes feed hand-computed poses to two
 * theories, while the other tests combine rotation and scale down a chain or attach an already
 * posed object to a parent. Parent builds the posed parent, Radians converts the degrees in the
 * data, and Near compares vectors by distance because sine and cosine leave rounding errors.
 */
using System.Numerics;
using Squishbox.Engine.Scenes;

namespace Squishbox.Engine.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Upper bound, exclusive, on the distance between vectors that still count as equal; a 90
    /// degree turn in floats leaves tiny residues where the tables say 0.
    /// </summary>
    private const float TOLERANCE = 1e-4f;

    /// <summary>
    /// The expected points assume scale first, then rotation, then translation. In the fourth row
    /// (0, 0, 1) doubles to (0, 0, 2), the yaw of 90 turns that into (2, 0, 0), and the parent's
    /// position lifts it to (2, 1, 0).
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, Vector3, Vector3> Points => new()
    {
        // name, parent position, parent yaw (degrees about y), parent scale, local point, expected world point
        { "identity", Vector3.Zero, 0, Vector3.One, new Vector3(1, 2, 3), new Vector3(1, 2, 3) },
        { "translated", new Vector3(10, 0, -5), 0, Vector3.One, new Vector3(1, 2, 3), new Vector3(11, 2, -2) },
        { "yaw 90 turns forward into right", Vector3.Zero, 90, Vector3.One, new Vector3(0, 0, 1), new Vector3(1, 0, 0) },
        { "scaled then turned then moved", new Vector3(0, 1, 0), 90, new Vector3(2, 2, 2), new Vector3(0, 0, 1), new Vector3(2, 1, 0) },
        { "non-uniform scale", Vector3.Zero, 0, new Vector3(1, 3, 0.5f), new Vector3(2, 2, 2), new Vector3(2, 6, 1) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Points_go_to_world_space_and_back(string name, Vector3 parentPosition, float parentYaw, Vector3 parentScale, Vector3 local, Vector3 world)
    {
        _ = name;
        var parent = Parent(parentPosition, parentYaw, parentScale);
        var child = new SceneObject("child");
        // With worldPositionStays false the child is not compensated for the parent, so the local
        // position set next is read in the parent's space.
        child.SetParent(parent.SceneObject, worldPositionStays: false);
        child.Transform.LocalPosition = local;

        Near(world, parent.TransformPoint(local));
        Near(local, parent.InverseTransformPoint(world));
        Near(world, child.Transform.Position);
        Near(world, child.Transform.LocalToWorldMatrix.Translation);

        // A world position has to be brought back through the parent to become a local one. In the
        // non-uniform row, world (2, 7, 1) under scale (1, 3, 0.5) gives local (2, 7/3, 2).
        child.Transform.Position = world + Vector3.UnitY;
        Near(world + Vector3.UnitY, child.Transform.Position);
        Near(parent.InverseTransformPoint(world + Vector3.UnitY), child.Transform.LocalPosition);
    }

    /// <summary>
    /// Positive pitch tips forward downwards: at 90 degrees +z goes to -y and +y goes to +z, while
    /// right lies on the turning axis and stays put.
    /// </summary>
    public static TheoryData<float, float, Vector3, Vector3, Vector3> Axes => new()
    {
        // yaw, pitch (degrees), forward, up, right
        { 0, 0, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX },
        { 90, 0, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ },
        { 180, 0, -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX },
        { 0, 90, -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void Forward_up_and_right_follow_the_world_rotation(float yaw, float pitch, Vector3 forward, Vector3 up, Vector3 right)
    {
        var transform = new SceneObject("o").Transform;
        transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(Radians(yaw), Radians(pitch), 0);

        Near(forward, transform.Forward);
        Near(up, transform.Up);
        Near(right, transform.Right);
        Near(forward, transform.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, transform.InverseTransformDirection(forward));
    }

    [Fact]
    public void World_rotation_and_lossy_scale_combine_the_parent_chain()
    {
        var parent = Parent(Vector3.Zero, 90, new Vector3(2, 3, 4));
        var child = new SceneObject("child");
        child.SetParent(parent.SceneObject, worldPositionStays: false);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Radians(90));
        child.Transform.LocalScale = new Vector3(0.5f, 1, 2);

        // Two quarter turns about y add up to a half turn, so forward ends at -z.
        Near(-Vector3.UnitZ, child.Transform.Forward);
        // Turned a quarter about y, the child's x runs along the parent's z and its z along the parent's x.
        Near(new Vector3(2, 3, 4), child.Transform.LossyScale);

        // The setter must cancel the parent's quarter turn; storing identity as the local rotation
        // would leave forward at +x.
        child.Transform.Rotation = Quaternion.Identity;
        Near(Vector3.UnitZ, child.Transform.Forward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_either_the_world_pose_or_the_local_one(bool worldPositionStays)
    {
        var target = new SceneObject("target").Transform;
        target.LocalPosition = new Vector3(1, 2, 3);
        target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Radians(30));
        // A uniform scale of 2 can be undone by a local scale of 0.5 on every axis whatever the
        // rotations are, so the world scale can stay at one.
        var parent = Parent(new Vector3(-4, 0, 2), 45, new Vector3(2, 2, 2));
        // Read before the parent changes, because both depend on the chain above the target.
        var position = target.Position;
        var forward = target.Forward;

        target.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Near(position, target.Position);
            Near(forward, target.Forward);
            Near(Vector3.One, target.LossyScale);
        }
        else
        {
            // The local numbers survive, so the object jumps to wherever they land in the parent's
            // space.
            Near(new Vector3(1, 2, 3), target.LocalPosition);
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), target.Position);
        }

        Assert.Same(parent, target.Parent);
        Assert.Same(target, parent.GetChild(0));
    }

    private static Transform Parent(Vector3 position, float yaw, Vector3 scale)
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = position;
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Radians(yaw));
        parent.LocalScale = scale;
        return parent;
    }

    private static float Radians(float degrees) => degrees * MathF.PI / 180;

    /// <summary>
    /// A NaN component fails too, since a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < TOLERANCE, $"expected {expected}, got {actual}");
}
