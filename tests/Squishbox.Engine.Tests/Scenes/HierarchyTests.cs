/*
 * Checks the scene object tree: sibling order, component lookup up and down the tree, refusal of
 * cycles, and how active state passes from parent to child. The other tests work on detached
 * objects and step no frame; the active-state test builds a SceneFixture, because an object counts
 * as active in the hierarchy only inside a loaded scene.
 */
using Squishbox.Engine.Scenes;

namespace Squishbox.Engine.Tests.Scenes;

public class HierarchyTests
{
    [Fact]
    public void Sibling_order_can_be_read_and_changed()
    {
        var parent = new SceneObject("parent");
        var children = Enumerable.Range(0, 3).Select(i => new SceneObject($"c{i}")).ToArray();
        foreach (var child in children)
            child.SetParent(parent);

        // From c0 c1 c2 the calls give c2 c0 c1, then c1 c2 c0, then c2 c0 c1 again: the index 99
        // is clamped to the last place, 2.
        children[2].SetSiblingIndex(0);
        children[1].SetAsFirstSibling();
        children[1].SetSiblingIndex(99);

        Assert.Equal(["c2", "c0", "c1"], parent.Children.Select(c => c.Name));
        Assert.Equal(2, children[1].GetSiblingIndex());
    }

    [Fact]
    public void Components_are_found_on_the_object_in_children_and_in_parents()
    {
        var root = new SceneObject("root");
        var middle = new SceneObject("middle");
        middle.SetParent(root);
        var leaf = new SceneObject("leaf");
        leaf.SetParent(middle);
        var rootProbe = root.AddComponent<Probe>();
        var leafProbe = leaf.AddComponent<Probe>();
        var inert = middle.AddComponent<Inert>();

        // Both directions include the starting object: root and leaf each find their own probe
        // first, and a type absent from the path gives null instead of an exception.
        Assert.Same(inert, root.GetComponentInChildren<Inert>());
        Assert.Same(rootProbe, root.GetComponentInChildren<Probe>());
        Assert.Equal([rootProbe, leafProbe], root.GetComponentsInChildren<Probe>());
        Assert.Same(inert, leaf.GetComponentInParent<Inert>());
        Assert.Same(leafProbe, leaf.GetComponentInParent<Probe>());
        Assert.Null(root.GetComponentInParent<Throws>());
        Assert.True(middle.TryGetComponent<Component>(out var found) && found == inert);
        Assert.Single(leaf.GetComponents<Probe>());
    }

    [Fact]
    public void An_object_cannot_be_parented_under_itself_or_a_descendant()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.SetParent(root);

        Assert.Throws<InvalidOperationException>(() => root.SetParent(root));
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
    }

    [Fact]
    public void Active_in_hierarchy_needs_every_ancestor_active_and_a_loaded_scene()
    {
        var fixture = new SceneFixture();
        var root = fixture.Scenes.PersistentScene.CreateObject("root");
        var child = new SceneObject("child");
        Assert.False(child.ActiveInHierarchy);

        child.SetParent(root);
        Assert.True(child.ActiveInHierarchy);
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        root.SetActive(true);
        // The flags are all active here, but the new parent belongs to no scene, so the child
        // leaves its scene and stops being active in the hierarchy.
        child.SetParent(new SceneObject("detached"));
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(child.Scene);
    }
}
