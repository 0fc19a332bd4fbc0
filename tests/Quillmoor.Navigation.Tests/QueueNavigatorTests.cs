/*
 * Checks that the queue navigator shows one modal at a time: later ones are created hidden behind
 * it, and closing the current one brings up the next. The tests drive the navigator directly and
 * compare the fixture's journal of transition events. Take returns the entries and empties the
 * journal, so an assertion covers only what happened since the previous Take.
 */
using Quillmoor.Navigation.InstancesManagers;

namespace Quillmoor.Navigation.Tests;

public class QueueNavigatorTests
{
    private readonly NavigationFixture _fx = new(
        ScreenTemplate.Of<ModalM>("M", (_, _) => { }, isPoolable: true),
        ScreenTemplate.Of<ModalN>("N", (_, _) => { }));

    private QueueNavigator Queue => _fx.Queue;

    [Fact]
    public void A_modal_queued_behind_another_waits_hidden_and_shows_when_the_first_closes()
    {
        var m = Queue.Enqueue<ModalM>();
        var n = Queue.NavigateTo<ModalN>();

        Assert.Same(m, Queue.Current);
        Assert.False(n.SceneObject.ActiveSelf);
        Assert.Equal(["ModalM1.appear", "ModalM1.active"], _fx.Journal.Take());
        Assert.Equal([0, 1], new[] { m.SceneObject.GetSiblingIndex(), n.SceneObject.GetSiblingIndex() });

        // With Deferred set, a transition stays open until FinishTransition is called on the
        // screen's recorder, so the overlap of the two modals can be observed.
        _fx.Journal.Deferred = true;
        Queue.Dequeue();

        // The next modal starts appearing while the closed one is still fading out.
        Assert.Same(n, Queue.Current);
        Assert.True(n.SceneObject.ActiveSelf);
        Assert.Equal(["ModalM1.disappear", "ModalN2.appear"], _fx.Journal.Take());
        m.Recorder.FinishTransition();
        n.Recorder.FinishTransition();
        Assert.Equal(["ModalM1.inactive", "ModalN2.active"], _fx.Journal.Take());
        Assert.False(m.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Closing_twice_with_nothing_queued_closes_once()
    {
        Queue.Enqueue<ModalM>();

        Queue.Back();
        // The first Back has already emptied the queue, so this one must add no second disappear
        // or inactive entry.
        Queue.Back();

        Assert.Null(Queue.Current);
        Assert.Equal(["ModalM1.appear", "ModalM1.active", "ModalM1.disappear", "ModalM1.inactive"], _fx.Journal.Take());
    }

    [Fact]
    public void A_pooled_modal_is_reused_after_it_closed()
    {
        var first = Queue.Enqueue<ModalM>();
        Queue.Dequeue();

        // ModalM is registered as poolable and its closing finished at once, so the instance is
        // free to be handed out again.
        var again = Queue.Enqueue<ModalM>();

        Assert.Same(first, again);
        Assert.True(again.SceneObject.ActiveSelf);
        Assert.Same(Queue, again.Navigator);
    }
}
