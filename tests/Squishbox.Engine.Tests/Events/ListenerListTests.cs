/*
 * Checks the order, removal and allocation behaviour of ListenerList. Each test adds delegates,
 * raises through the Raise helper, which loops over Items, and then compares what the delegates
 * recorded.
 */
using Squishbox.Engine.Events;

namespace Squishbox.Engine.Tests.Events;

public class ListenerListTests
{
    [Fact]
    public void Changes_made_during_a_raise_take_effect_from_the_next_raise()
    {
        var list = new ListenerList<Action<string>>();
        var calls = new List<string>();
        Action<string> second = s => calls.Add("second " + s);
        Action<string> late = s => calls.Add("late " + s);
        list.Add(s =>
        {
            calls.Add("first " + s);
            list.Remove(second);
            list.Add(late);
        });
        list.Add(second);

        Raise(list, "1");
        Raise(list, "2");

        // In raise 1 the removed "second" still runs and "late" does not. In raise 2 the first
        // listener removes nothing and adds "late" again, but that extra registration would be
        // heard only from a third raise.
        Assert.Equal(["first 1", "second 1", "first 2", "late 2"], calls);
    }

    [Fact]
    public void Removing_takes_the_last_registration_and_tells_whether_there_was_one()
    {
        var list = new ListenerList<Action<string>>();
        var calls = new List<string>();
        Action<string> a = s => calls.Add("a");
        list.Add(a);
        list.Add(s => calls.Add("b"));
        list.Add(a);

        Assert.True(list.Remove(a));
        Raise(list, "");
        // The list was a, b, a. Dropping the last one leaves a, b; dropping the first would have
        // left b, a.
        Assert.Equal(["a", "b"], calls);

        Assert.True(list.Remove(a));
        Assert.False(list.Remove(a));
        Assert.Equal(1, list.Count);
    }

    [Fact]
    public void Raising_allocates_nothing()
    {
        var list = new ListenerList<Action<int>>();
        var sum = 0;
        list.Add(n => sum += n);
        list.Add(n => sum -= 2 * n);
        // Raises once before measuring so that one-time costs of the first run are not counted.
        Raise(list, 1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            Raise(list, i);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each raise changes the sum by n - 2n = -n, so it ends at -499501, which proves that the
        // listeners ran.
        Assert.NotEqual(0, sum);
    }

    private static void Raise<T>(ListenerList<Action<T>> list, T value)
    {
        foreach (var listener in list.Items)
            listener(value);
    }
}
