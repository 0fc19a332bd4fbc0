/*
 * Runs a toy through the gesture set and boils the motion down to one ToyFigures. Each gesture
 * gets its own ToyRig and SurfaceProbe; a fixed-step loop applies the finger events that are due,
 * steps the rig and measures the surface it leaves. Angles pile up in histograms shared by the
 * gestures, while folds and craters keep the worst value seen. Horn and settle time come from the
 * gesture named "long" alone, so renaming it would lose both. Trace and Horn turn vertex positions
 * into figures relative to the toy's radius or the pull's length.
 */
using System.Numerics;
using Game.Content;

namespace Squishbox.SqueezeMeter;

/// <summary>Plays every gesture on a fresh copy of one toy and gathers its figures.</summary>
internal static class SqueezeMeasure
{
    /// <summary>
    /// Share of the radius within which the toy counts as settled: 0.02 for a radius of 2.
    /// </summary>
    private const float SETTLE_SHARE = 0.01f;

    public static ToyFigures Run(ToyTemplates templates, ToyDefinition toy)
    {
        var during = new AngleHistogram();
        var after = new AngleHistogram();
        var swipe = new AngleHistogram();
        var rest = new AngleHistogram();
        int foldsShort = 0, foldsLong = 0, foldsSettled = 0;
        // Horn stays NaN unless the long pull lifts a held finger, so "not measured" differs from
        // a tip of zero width.
        float crater = 0f, added = 0f, horn = float.NaN, settle = 0f;
        int vertices = 0, chunk = 0;
        var craters = new List<CraterTrace>();
        foreach (var gesture in Gesture.All)
        {
            using var rig = new ToyRig(templates, toy);
            vertices = rig.Rest.VertexCount;
            chunk = rig.Body.bakedConnections!.chunkSize;
            var probe = new SurfaceProbe(rig.Rest.Positions, rig.RestNormals, rig.Triangles);
            // The rest shape is the same for each gesture, so it is measured with the first one
            // only.
            if (rest.Count == 0)
                probe.Measure(rig.Rest.Positions, rest);
            // Two-finger gestures list one finger after the other, so they must be merged by time.
            // OrderBy is stable: events at the same time keep their listed order.
            var events = gesture.Events.OrderBy(e => e.Time).ToList();
            var next = 0;
            var released = false;
            var lastUpStep = -1;
            var lastUnsettledStep = -1;
            // The long pull lifts at 0.5 + 0.6 = 1.1 s and is watched for 4 s, so its loop covers
            // 5.1 s, rounded up to whole steps.
            var steps = (int)MathF.Ceiling((gesture.LastEventTime + gesture.WatchSeconds) / ToyRig.FIXED_STEP);
            var folds = 0;
            var depths = new float[rig.Rest.VertexCount];
            var held = new float[depths.Length];
            var trace = new CraterTrace(gesture.Name, 0f, 0f, 0, 0f, Vector3.Zero, 0f);
            HashSet<int>? lifted = null;
            for (var step = 0; step <= steps; step++)
            {
                var time = step * ToyRig.FIXED_STEP;
                // Several events may fall due in one step. The small tolerance keeps float
                // rounding from pushing an event that lies on a step into the next one.
                while (next < events.Count && events[next].Time <= time + 1e-4f)
                {
                    var e = events[next++];
                    if (e.Phase == FingerPhase.Up)
                    {
                        // Must come before Apply passes the lift to the rig, while the finger's
                        // group and offset can still be read.
                        if (rig.Held(e.Finger, e) is { } finger)
                        {
                            if (gesture.Name == "long")
                                horn = Horn(rig, finger.Group, finger.Offset);
                            lifted = finger.Group;
                        }

                        // The dents held at this lift; what the surface sinks beyond them is the release's doing.
                        probe.Depths(rig.Body.Mesh.Positions, held);
                        // A vertex standing above the rest surface holds no dent. With -0.2 left
                        // as it is, a later depth of 0.1 would count as sinking 0.3 instead of
                        // 0.1.
                        for (var i = 0; i < held.Length; i++)
                            held[i] = MathF.Max(0f, held[i]);
                        released = true;
                        // Each lift moves this mark and the held dents on. In "release one" they
                        // are taken at 0.6 s and again at 1.4 s, so later figures refer to the
                        // last lift.
                        lastUpStep = step;
                    }

                    rig.Apply(e);
                }

                rig.Step();
                var positions = rig.Body.Mesh.Positions;
                var holding = rig.HeldFingers > 0;
                var histogram = holding ? during : after;
                // Overwritten at each step, so after the loop it holds the count of the last step,
                // which serves as the settled figure.
                folds = probe.Measure(positions, histogram);
                // Swipe steps count twice: among the held angles above and in a histogram of their
                // own.
                if (holding && gesture.Kind == GestureKind.Swipe)
                    probe.Measure(positions, swipe);
                if (holding)
                {
                    if (gesture.Kind == GestureKind.Long)
                        foldsLong = Math.Max(foldsLong, folds);
                    else
                        foldsShort = Math.Max(foldsShort, folds);
                }

                // True from the first lift on, even while another finger still holds, so craters
                // can be found in the middle of a gesture.
                if (released)
                {
                    var deepest = probe.Depths(positions, depths);
                    // Depth starts at 0, so only a point truly below the surface is recorded.
                    // Trace returns Added as 0; the running value is carried over or a new deepest
                    // point would wipe it.
                    if (depths[deepest] / rig.Radius > trace.Depth)
                        trace = Trace(rig, gesture.Name, deepest, depths[deepest], held[deepest], step - lastUpStep, lifted) with { Added = trace.Added };
                    var sunk = 0f;
                    for (var i = 0; i < depths.Length; i++)
                        sunk = MathF.Max(sunk, depths[i] - held[i]);
                    // Kept apart from Depth, as the vertex that sank furthest beyond its dent need
                    // not be the deepest one.
                    trace = trace with { Added = MathF.Max(trace.Added, sunk / rig.Radius) };
                }
                if (gesture.Name == "long" && released && probe.Deviation(positions) > SETTLE_SHARE * rig.Radius)
                    lastUnsettledStep = step;
            }

            foldsSettled = Math.Max(foldsSettled, folds);
            crater = MathF.Max(crater, trace.Depth);
            added = MathF.Max(added, trace.Added);
            craters.Add(trace);
            // Counts from the lift through the last step still off by more than the threshold:
            // lift at step 66 and last unsettled step 96 give 31 steps. A toy that was never off
            // gives a negative count, raised to 0; one that never settles shows roughly the watch
            // time.
            if (gesture.Name == "long")
                settle = Math.Max(0, lastUnsettledStep - lastUpStep + 1) * ToyRig.FIXED_STEP;
        }

        return new ToyFigures(toy.Alias, during.Worst, during.Percentile(0.99), after.Worst, after.Percentile(0.99), swipe.Percentile(0.99), rest.Percentile(0.99),
            foldsShort, foldsLong, foldsSettled, crater, added, horn, settle, vertices, chunk, craters);
    }

    // Where the deepest point after a release lies: its rest place about the toy's middle and its
    // distance from the patch the last finger let go, both against the radius.
    private static CraterTrace Trace(ToyRig rig, string gesture, int vertex, float depth, float heldDepth, int stepsAfterLift, HashSet<int>? lifted)
    {
        // Distances are taken between rest places, so the stretch at that moment does not change
        // them; a vertex of the patch itself gives 0, and no patch gives NaN.
        var rest = rig.Rest.Positions;
        var fromPatch = float.NaN;
        if (lifted is not null)
        {
            fromPatch = float.MaxValue;
            foreach (var v in lifted)
                fromPatch = MathF.Min(fromPatch, Vector3.Distance(rest[v], rest[vertex]));
        }

        return new CraterTrace(gesture, depth / rig.Radius, heldDepth / rig.Radius, stepsAfterLift, fromPatch / rig.Radius, (rest[vertex] - rig.Centre) / rig.Radius, 0f);
    }

    // The pulled tip's width at half its length, over that length: small for a thin horn.
    private static float Horn(ToyRig rig, HashSet<int> group, Vector3 offset)
    {
        var positions = rig.Body.Mesh.Positions;
        var rest = rig.Rest.Positions;
        var length = offset.Length();
        // A pull this short has no usable direction, and dividing by its length would blow up.
        if (length < 1e-4f)
            return float.NaN;
        var axis = offset / length;
        var tip = Vector3.Zero;
        foreach (var v in group)
            tip += positions[v];
        tip /= group.Count;
        var widest = 0f;
        for (var i = 0; i < positions.Length; i++)
        {
            // Keeps vertices carried at least half the pull's length along its direction; this is
            // judged by how far they moved, not by where they are.
            if (Vector3.Dot(positions[i] - rest[i], axis) < 0.5f * length)
                continue;
            var fromTip = positions[i] - tip;
            // Removing the part along the axis leaves the distance from the line through the tip.
            var across = fromTip - axis * Vector3.Dot(fromTip, axis);
            widest = MathF.Max(widest, across.Length());
        }

        // Twice the largest distance from the axis stands for the width: 0.2 on a pull of 1.6
        // gives 0.25.
        return 2f * widest / length;
    }
}
