using System.Numerics;

namespace Game.Core.Shapes;

/// <summary>
/// Turns an inside test into the surface map <see cref="CubeSphereBuilder"/> needs: along each
/// direction, the outermost boundary, found by stepping in from outside and then bisecting.
/// Taking the outermost crossing keeps the map continuous where lobes overlap.
/// </summary>
public static class ImplicitSurface
{
    private const int COARSE_STEPS = 64;
    private const int BISECTIONS = 24;

    public static Func<Vector3, Vector3> Outermost(Func<Vector3, bool> inside, float maximumRadius) => direction =>
    {
        var outside = maximumRadius;
        var step = maximumRadius / COARSE_STEPS;
        var inner = 0f;
        for (var t = maximumRadius - step; t > 0f; t -= step)
        {
            if (inside(direction * t))
            {
                inner = t;
                break;
            }

            outside = t;
        }

        for (var i = 0; i < BISECTIONS; i++)
        {
            var middle = (inner + outside) * 0.5f;
            if (inside(direction * middle))
                inner = middle;
            else
                outside = middle;
        }

        return direction * ((inner + outside) * 0.5f);
    };
}
