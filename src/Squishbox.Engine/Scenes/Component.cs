using Squishbox.Engine.Logging;

namespace Squishbox.Engine.Scenes;

/// <summary>
/// Behaviour on a <see cref="SceneObject"/>, with a phone engine's life cycle:
/// <see cref="Awake"/> once, when the component first sits on an object that is active in a
/// loaded scene (at creation if it already is); <see cref="OnEnable"/> each time it starts
/// running (enabled, on an active object); <see cref="Start"/> once, before its first update;
/// <see cref="Update"/>, <see cref="LateUpdate"/> and <see cref="FixedUpdate"/> while running;
/// <see cref="OnDisable"/> when it stops running; <see cref="OnDestroy"/> when its object is
/// destroyed, if it ever woke. Only types that override a per-frame callback are walked for it.
/// Components created through a container are injected (<c>Construct</c> / <c>Constructor</c>)
/// before they wake. An exception in a callback is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _running;
    private ComponentRunner? _runner;
    private int _fixedSlot = -1;
    private int _updateSlot = -1;
    private int _lateSlot = -1;

    protected Component() => FrameCallbacks = FrameCallbackCache.For(GetType());

    /// <summary>The object the component sits on.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>Whether the component wants to run; it runs only while its object is also active in hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            Refresh();
        }
    }

    /// <summary>True between <see cref="OnEnable"/> and <see cref="OnDisable"/>.</summary>
    public bool IsActiveAndEnabled => _running;

    /// <summary>True once its object was destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    internal FrameCallbacks FrameCallbacks { get; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool Awoken { get; private set; }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void Attach(SceneObject owner) => SceneObject = owner;

    internal ref int SlotIn(FrameCallbacks list)
    {
        switch (list)
        {
            case FrameCallbacks.FixedUpdate:
                return ref _fixedSlot;
            case FrameCallbacks.Update:
                return ref _updateSlot;
            default:
                return ref _lateSlot;
        }
    }

    /// <summary>Brings the component in line with its object's state: wake, enable or disable it.</summary>
    internal void Refresh()
    {
        var live = SceneObject.ActiveInHierarchy && !IsDestroyed;
        if (live && !Awoken)
        {
            Awoken = true;
            _runner = SceneObject.Scene!.Runner;
            Call(ComponentCallback.Awake);
            live = SceneObject.ActiveInHierarchy && !IsDestroyed;
        }

        var run = live && _enabled;
        if (run == _running)
            return;
        _running = run;
        if (run)
        {
            _runner!.Enable(this);
            Call(ComponentCallback.OnEnable);
        }
        else
        {
            _runner!.Disable(this);
            Call(ComponentCallback.OnDisable);
        }
    }

    /// <summary>Called on a destroyed object's components after they were disabled.</summary>
    internal void MarkDestroyed()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        if (Awoken)
            Call(ComponentCallback.OnDestroy);
    }

    internal void Call(ComponentCallback callback)
    {
        try
        {
            switch (callback)
            {
                case ComponentCallback.Awake:
                    Awake();
                    break;
                case ComponentCallback.OnEnable:
                    OnEnable();
                    break;
                case ComponentCallback.Start:
                    Start();
                    break;
                case ComponentCallback.Update:
                    Update();
                    break;
                case ComponentCallback.LateUpdate:
                    LateUpdate();
                    break;
                case ComponentCallback.FixedUpdate:
                    FixedUpdate();
                    break;
                case ComponentCallback.OnDisable:
                    OnDisable();
                    break;
                case ComponentCallback.OnDestroy:
                    OnDestroy();
                    break;
            }
        }
        catch (Exception ex)
        {
            Log?.Error($"Unhandled error in {GetType().Name}.{callback} on \"{SceneObject.Name}\"", ex);
        }
    }

    private ILog? Log => _runner?.Log;
}
