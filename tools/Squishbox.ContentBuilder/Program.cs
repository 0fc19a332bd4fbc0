using System.Diagnostics;
using Game.Content;

// Writes the category files, toy previews, category icons and the tutorial hand into the
// desktop project's content folder (or the folder given), from the toy library in code.
var root = args.Length > 0 ? args[0] : Path.Combine("src", "Squishbox.Desktop", "Content");
var watch = Stopwatch.StartNew();
ContentFiles.WriteAll(root);
Console.WriteLine($"Content written to {Path.GetFullPath(root)} in {watch.Elapsed.TotalSeconds:0.0} s");
return 0;
