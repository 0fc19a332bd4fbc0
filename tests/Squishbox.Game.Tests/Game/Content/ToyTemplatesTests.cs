using System.Diagnostics;
using Game.Content;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;

namespace Squishbox.Game.Tests.Game.Content;

public class ToyTemplatesTests
{
    // Real worker threads: the frames are stepped until their results arrived, for at most a minute.
    [Fact]
    public void Baking_ahead_makes_every_toy_off_the_main_thread_and_keeps_a_toy_that_was_made_meanwhile()
    {
        var log = new MemoryLog();
        var headless = new HeadlessHost(log);
        var templates = new ToyTemplates(detail: 6);
        var opened = ToyLibrary.AllToys.First();
        var made = templates.Get(opened.Shape, opened.SpringForce);

        templates.BakeAhead(headless.Host.Dispatcher, log);
        Assert.Contains(ToyLibrary.AllToys, t => !templates.IsMade(t.Shape, t.SpringForce));
        var clock = Stopwatch.StartNew();
        while (!ToyLibrary.AllToys.All(t => templates.IsMade(t.Shape, t.SpringForce)) && clock.Elapsed < TimeSpan.FromMinutes(1))
            headless.Step();

        Assert.All(ToyLibrary.AllToys, t => Assert.True(templates.IsMade(t.Shape, t.SpringForce), t.Alias));
        Assert.Same(made.Mesh, templates.Get(opened.Shape, opened.SpringForce).Mesh);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }
}
