/*
 * Checks how an ObjectTemplate becomes live objects: Create runs the build function and returns a
 * detached tree, while the container's InstantiateTemplate also injects the tree and places it
 * under a parent or in the container's scene. TOY is shared by the tests, but each instance is
 * built anew. Its labelled probes write to the fixture's list once injected, so the order of
 * injection and waking can be read from it.
 */
using System.Numerics;
using Squishbox.Engine.Scenes;

namespace Squishbox.Engine.Tests.Scenes;

public class TemplateTests
{
    private static readonly ObjectTemplate TOY = new("Toy", root =>
    {
        root.Transform.LocalPosition = new Vector3(0, 1, 0);
        root.AddComponent<InjectedProbe>().Label = "root";
        var child = new SceneObject("Child");
        child.SetParent(root);
        child.AddComponent<InjectedProbe>().Label = "child";
        var dormant = new SceneObject("Dormant");
        dormant.SetParent(root);
        // Inactive on purpose: it is injected like the rest but does not wake.
        dormant.SetActive(false);
        dormant.AddComponent<InjectedProbe>().Label = "dormant";
    });

    private readonly SceneFixture _fixture = new();

    [Fact]
    public void Instantiating_injects_every_component_of_the_tree_before_anything_wakes()
    {
        var parent = _fixture.Scenes.PersistentScene.CreateObject("Container");

        var toy = _fixture.App.InstantiateTemplate(TOY, parent);

        // Injection covers the whole tree first, so an Awake may rely on other components of the
        // tree being injected. Waking then goes object by object, parent before child, with
        // OnEnable right after its own Awake.
        Assert.Equal(
            ["root.Construct", "child.Construct", "dormant.Construct", "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"],
            _fixture.Events);
        Assert.Same(parent, toy.Parent);
        Assert.Equal("Toy", toy.Name);
    }

    [Fact]
    public void An_instance_keeps_the_templates_local_pose_under_its_parent()
    {
        var parent = _fixture.Scenes.PersistentScene.CreateObject("Container");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);

        var toy = _fixture.App.InstantiateTemplate(TOY, parent);

        Assert.Equal(new Vector3(0, 1, 0), toy.Transform.LocalPosition);
        // The world position adds the parent's offset: (5, 0, 0) + (0, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), toy.Transform.Position);
    }

    [Fact]
    public void Without_a_parent_an_instance_goes_to_the_root_of_the_containers_scene()
    {
        var toy = _fixture.App.InstantiateTemplate(TOY);

        Assert.Same(_fixture.Scenes.PersistentScene, toy.Scene);
        Assert.True(toy.ActiveInHierarchy);
    }

    [Fact]
    public void A_template_builds_a_fresh_detached_tree_each_time()
    {
        var first = TOY.Create();
        var second = TOY.Create();

        Assert.NotSame(first, second);
        Assert.Null(first.Scene);
        Assert.False(first.ActiveInHierarchy);
        // No container is involved, so Construct does not run and the list stays empty.
        Assert.Empty(_fixture.Events);
        // The dormant child is left out by default. The search goes by the objects' own flags, as
        // nothing in a detached tree is active in the hierarchy.
        Assert.Equal(2, first.GetComponentsInChildren<Probe>().Count);
        Assert.Equal(3, first.GetComponentsInChildren<Probe>(includeInactive: true).Count);
    }

    [Fact]
    public void A_component_created_on_a_new_object_through_a_container_is_injected()
    {
        var probe = _fixture.App.CreateObjectWith<InjectedProbe>("AppQuitEventProvider");

        Assert.Equal(["probe.Construct", "probe.Awake", "probe.OnEnable"], _fixture.Events);
        Assert.Equal("AppQuitEventProvider", probe.SceneObject.Name);
        Assert.Same(_fixture.Scenes.PersistentScene, probe.SceneObject.Scene);
    }
}
