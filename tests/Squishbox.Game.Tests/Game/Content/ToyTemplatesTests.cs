/*
 * Tests that toys baked in the background arrive while frames go on, and that they do not replace
 * what was already made. One toy and its face are made first, the bake is started, and the host is
 * stepped until all are ready.
 */
using System.Diagnostics;
using Game.Content;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;

namespace Squishbox.Game.Tests.Game.Content;

public class ToyTemplatesTests
{
    // Real worker threads: the frames are stepped until their results arrived, for at most a minute.
    [Fact]
    public void Baking_ahead_makes_every_toy_and_face_off_the_main_thread_and_keeps_what_was_made_meanwhile()
    {
        var log = new MemoryLog();
        var headless = new HeadlessHost(log);
        var templates = new ToyTemplates(detail: 6);
        var opened = ToyLibrary.AllToys.First();
        var made = templates.Get(opened.Shape, opened.SpringForce);
        var painted = templates.FaceOf(opened);
        var faced = ToyLibrary.AllToys.Where(static t => t.Face is not null).ToList();

        templates.BakeAhead(headless.Host.Dispatcher, log);
        // Something must still be unmade here, which shows that the call returned before the work
        // was done.
        Assert.Contains(ToyLibrary.AllToys, t => !templates.IsMade(t.Shape, t.SpringForce));
        var clock = Stopwatch.StartNew();
        // A timeout only ends the loop; the assertions below then name the toy that is missing.
        while (!(ToyLibrary.AllToys.All(t => templates.IsMade(t.Shape, t.SpringForce)) && faced.All(templates.IsPainted)) && clock.Elapsed < TimeSpan.FromMinutes(1))
            headless.Step();

        Assert.All(ToyLibrary.AllToys, t => Assert.True(templates.IsMade(t.Shape, t.SpringForce), t.Alias));
        Assert.All(faced, t => Assert.True(templates.IsPainted(t), t.Alias));
        // The same instances must come back, since toys already built may hold them.
        Assert.Same(made.Mesh, templates.Get(opened.Shape, opened.SpringForce).Mesh);
        Assert.Same(painted, templates.FaceOf(opened));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }
}
