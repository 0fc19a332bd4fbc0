/*
 * Reads the arguments into a list of shapes, a mesh detail and one bake settings record, then
 * bakes each shape in turn and prints a table row for it. A row needs the mesh from ToyShapes, the
 * table SpringBaker makes of it and the counts BakeStatistics takes from both. With an output
 * folder, the table is also written to a file named after the mesh. The exit code is 0 after a
 * bake or the help text and 2 for an unknown argument.
 */
using System.Globalization;
using Game.Core.Baking;
using Game.Core.Shapes;

// Bakes spring tables for the generated toys and prints what they hold.
//   dotnet run --project tools/Squishbox.Baker -- [shape|all] [--detail N] [--spring-force F] [--step S] [--stiffness K] [--second-ring W] [--bending B] [--out DIR]
var shapes = new List<ToyShape>();
var detail = ToyShapes.DEFAULT_DETAIL;
var settings = new SpringBakeSettings();
string? outputFolder = null;
for (var i = 0; i < args.Length; i++)
{
    // Options that take a value read it with ++i, which also moves the loop past it, so the value
    // is not then read as a shape name.
    switch (args[i])
    {
        case "--detail":
            detail = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--spring-force":
            settings = settings with { SpringForce = float.Parse(args[++i], CultureInfo.InvariantCulture) };
            break;
        case "--step":
            settings = settings with { FixedDeltaTime = float.Parse(args[++i], CultureInfo.InvariantCulture) };
            break;
        case "--stiffness":
            settings = settings with { StepStiffness = float.Parse(args[++i], CultureInfo.InvariantCulture) };
            break;
        case "--second-ring":
            // Giving a weight also switches the second ring on.
            settings = settings with { SecondRing = true, SecondRingWeight = float.Parse(args[++i], CultureInfo.InvariantCulture) };
            break;
        case "--bending":
            // Bending switches the second ring on too but leaves its weight alone, so it combines
            // with --second-ring in either order.
            settings = settings with { SecondRing = true, Bending = float.Parse(args[++i], CultureInfo.InvariantCulture) };
            break;
        case "--out":
            outputFolder = args[++i];
            break;
        case "all":
            shapes.AddRange(ToyShapes.All);
            break;
        case "--help" or "-h":
            Console.WriteLine("usage: [shape|all]... [--detail N] [--spring-force F] [--step S] [--stiffness K] [--second-ring W] [--bending B] [--out DIR]");
            Console.WriteLine("shapes: " + string.Join(", ", ToyShapes.All));
            return 0;
        default:
            // Whatever is no option must be a shape name, in any letter case; the first one that
            // is not ends the run before anything is baked.
            if (!Enum.TryParse<ToyShape>(args[i], ignoreCase: true, out var shape))
            {
                Console.Error.WriteLine($"Unknown shape or option '{args[i]}'");
                return 2;
            }

            // Repeats are kept: "all" followed by a shape bakes that shape twice, and the second
            // file replaces the first.
            shapes.Add(shape);
            break;
    }
}

// Options alone, or no arguments, mean the whole set.
if (shapes.Count == 0)
    shapes.AddRange(ToyShapes.All);
if (outputFolder is not null)
    Directory.CreateDirectory(outputFolder);

Console.WriteLine($"multiplier {settings.Multiplier():0.####} for spring force {settings.SpringForce} at step {settings.FixedDeltaTime} s");
Console.WriteLine($"{"shape",-12} {"vertices",9} {"triangles",10} {"chunk",6} {"springs",9} {"seam",7} {"mean",6} {"table KiB",10}");
foreach (var shape in shapes)
{
    var mesh = ToyShapes.Create(shape, detail);
    var table = SpringBaker.Bake(mesh, settings);
    var statistics = BakeStatistics.Of(mesh, table);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{mesh.Name,-12} {mesh.VertexCount,9} {mesh.Triangles.Length / 3,10} {table.chunkSize,6} {statistics.Springs,9} {statistics.SeamSprings,7} {statistics.MeanSprings,6:0.00} {statistics.TableBytes / 1024.0,10:0.0}"));
    if (outputFolder is null)
        continue;
    var path = Path.Combine(outputFolder, mesh.Name + ".springs");
    // Declared inside the loop body, so the file is flushed and closed before the next shape is
    // baked.
    using var file = File.Create(path);
    BakedConnectionsFile.Write(file, table);
}

return 0;
