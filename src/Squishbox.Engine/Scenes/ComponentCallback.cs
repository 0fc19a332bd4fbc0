namespace Squishbox.Engine.Scenes;

/// <summary>The life-cycle callbacks of a component, as the scene system invokes them.</summary>
internal enum ComponentCallback
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    FixedUpdate,
    OnDisable,
    OnDestroy,
}
