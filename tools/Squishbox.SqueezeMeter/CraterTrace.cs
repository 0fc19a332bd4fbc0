using System.Numerics;

namespace Squishbox.SqueezeMeter;

/// <summary>
/// One gesture's deepest point below the rest surface after a release, against the toy's radius:
/// how deep, how deep that vertex was already held when the last finger before it lifted, how
/// many steps after that lift, how far from the lifted patch and where on the toy (its rest
/// place about the middle, +z towards the player). <see cref="Added"/> is the most any vertex
/// sank beyond the dent it held at the lift.
/// </summary>
internal sealed record CraterTrace(string Gesture, float Depth, float HeldDepth, int StepsAfterLift, float FromPatch, Vector3 Where, float Added);
