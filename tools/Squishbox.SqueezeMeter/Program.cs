/*
 * Picks toys by alias, prepares their templates on one thread, then has SqueezeMeasure play the
 * gestures on up to four toys at once and prints a row per toy. Results are gathered by alias and
 * printed only when the parallel part is over, so rows follow the toy list whatever order the toys
 * finish in. With --rest it measures just the undeformed meshes and stops; with --craters it adds
 * a second table, one row per gesture.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Game.Content;
using Squishbox.SqueezeMeter;

// Plays a fixed set of drags on every toy headless and prints how soft the squeeze looks.
//   dotnet run -c Release --project tools/Squishbox.SqueezeMeter -- [alias...] [--detail N] [--rest] [--craters]
var aliases = new HashSet<string>(StringComparer.Ordinal);
// Null leaves the mesh detail to the ToyTemplates default.
int? detail = null;
var restOnly = false;
var craterTraces = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--detail")
        detail = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--rest")
        restOnly = true;
    else if (args[i] == "--craters")
        craterTraces = true;
    else
        aliases.Add(args[i]);
}

// No alias means the whole library. The match is exact and case-sensitive, and an alias that
// matches no toy adds no row.
var toys = ToyLibrary.AllToys.Where(t => aliases.Count == 0 || aliases.Contains(t.Alias)).ToList();
var templates = detail is { } d ? new ToyTemplates(d) : new ToyTemplates();
// Bake each shape once, up front: the template cache is not meant for several threads.
foreach (var toy in toys)
{
    templates.Get(toy.Shape, toy.SpringForce);
    templates.FaceOf(toy);
}
if (restOnly)
{
    // Quick while shaping meshes: only the rest crease, no gestures.
    foreach (var toy in toys)
    {
        var crease = new AngleHistogram();
        // Works on a clone, so that recalculating the normals leaves the shared template's mesh
        // alone.
        var mesh = templates.Get(toy.Shape, toy.SpringForce).Mesh.Clone();
        mesh.RecalculateNormals();
        // The mesh is measured against itself, so only the crease angles matter and the fold count
        // is dropped.
        new SurfaceProbe(mesh.Positions, mesh.Normals.ToArray(), mesh.Triangles.ToArray()).Measure(mesh.Positions, crease);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{toy.Alias,-17} {mesh.VertexCount,6} rest {crease.Percentile(0.99),5:0.0} worst {crease.Worst,5:0.0}"));
    }

    return;
}

var results = new ConcurrentDictionary<string, ToyFigures>();
// Returns only when every toy is done; a failure in one is thrown here, so the loops below find an
// entry for each toy. The worker threads share the templates, which is why they were fetched
// beforehand.
Parallel.ForEach(toys, new ParallelOptions { MaxDegreeOfParallelism = 4 }, toy => results[toy.Alias] = SqueezeMeasure.Run(templates, toy));

Console.WriteLine("crease: degrees between neighbouring triangles (worst / 99th percentile) while held and after release; swipe: 99th percentile while swiping; rest: 99th percentile of the mesh at rest");
Console.WriteLine("folds: most triangles turned > 90° from rest in pulls up to half size / longer than the radius / once settled");
Console.WriteLine("crater: deepest point below the rest surface after a release; +release: the most a point sank beyond the dent it held at the lift; horn: tip width at half length over length; both against the bounding radius");
Console.WriteLine("settle: seconds from the long pull's release to within 1 % of the radius");
// Column widths must match the row format below: a crease pair is 5 + 2 + 5 = 12 characters wide,
// counting the " /" between its figures.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{"toy",-17} {"verts",6} {"chunk",5} {"crease held",12} {"crease after",12} {"swipe",6} {"rest",6} {"folds s/l/settled",17} {"crater",7} {"+release",8} {"horn",6} {"settle",7}"));
foreach (var toy in toys)
{
    var f = results[toy.Alias];
    // The three fold counts are joined into one string first, so that the padding to 17 applies to
    // them as a whole.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{f.Toy,-17} {f.Vertices,6} {f.ChunkSize,5} {f.CreaseWorstDuring,5:0.0} /{f.CreaseP99During,5:0.0} {f.CreaseWorstAfter,5:0.0} /{f.CreaseP99After,5:0.0} {f.SwipeP99,6:0.0} {f.RestP99,6:0.0} {$"{f.FoldsShort}/{f.FoldsLong}/{f.FoldsSettled}",17} {f.Crater,7:0.000} {f.CraterAdded,8:0.000} {f.Horn,6:0.00} {f.SettleSeconds,7:0.00}"));
}

if (!craterTraces)
    return;
Console.WriteLine();
Console.WriteLine("per gesture, against the radius: deepest point after a release, its depth held at the lift, steps after the lift, distance from the lifted patch, rest place about the middle (+z faces the player); most sunk beyond the held dents");
foreach (var toy in toys)
{
    // One trace per gesture, in the order they were played.
    foreach (var c in results[toy.Alias].Craters)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{toy.Alias,-17} {c.Gesture,-12} {c.Depth,6:0.000} held {c.HeldDepth,6:0.000} step {c.StepsAfterLift,4} patch {c.FromPatch,5:0.00} at ({c.Where.X,5:0.00},{c.Where.Y,5:0.00},{c.Where.Z,5:0.00}) +release {c.Added,6:0.000}"));
    }
}
