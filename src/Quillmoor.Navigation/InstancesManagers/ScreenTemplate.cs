using Quillmoor.Navigation.Screens;
using Squishbox.Engine.Scenes;

namespace Quillmoor.Navigation.InstancesManagers;

/// <summary>
/// A screen template: the object tree to build and the screen component its root carries,
/// known up front so a navigator can pick a template without building it.
/// </summary>
public sealed record ScreenTemplate(Type ScreenType, ObjectTemplate Template)
{
    /// <summary>A template whose root gets a <typeparamref name="TScreen"/>, then whatever <paramref name="build"/> adds.</summary>
    public static ScreenTemplate Of<TScreen>(string name, Action<SceneObject, TScreen> build, bool isPoolable = false)
        where TScreen : BaseScreen, new() =>
        new(typeof(TScreen), new ObjectTemplate(name, root =>
        {
            var screen = root.AddComponent<TScreen>();
            screen.IsPoolable = isPoolable;
            build(root, screen);
        }));
}
