using System.Numerics;
using Game.Core;
using Game.Level.Signals;
using Services.Input;
using Services.Input.Data;
using Squishbox.Engine.DI;
using Squishbox.Engine.Events;
using Squishbox.Engine.Physics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.UI.Events;

namespace Game.Level;

/// <summary>
/// Connects the player's fingers to the toy: a pointer that goes down on the toy pins the hit
/// triangle's first vertex and its spring neighbours, every move re-pins them at the finger's
/// offset on the drag plane, and the lift releases them. Raises squishing start, squishing and
/// squishing end with the pointer as the input service delivered it. Nothing is processed before
/// <see cref="LevelReadySignal"/>. A pointer whose press began on the UI (a button over the toy)
/// never squeezes it: the UI sees pointers in the input poll, before the input service's tick.
/// </summary>
public sealed class LevelInput : ILateDisposable
{
    private const int PINNED_GROUP_SIZE = 1;
    private const float DRAG_PLANE_DISTANCE = 2f;
    private const float PARALLEL_EPSILON = 1e-6f;

    private readonly IInputService _inputService;
    private readonly Level _level;
    private readonly SignalBus _signalBus;
    private readonly Cameras _cameras;
    private readonly PhysicsWorld _physics;
    private readonly IUiInput _ui;
    private Camera? _camera;
    private readonly Dictionary<int, Vector3> _initialPositions = [];
    private readonly Dictionary<int, HashSet<int>> _pointerToVerticesMap = [];
    private readonly ListenerList<Action<InputPointer>> _onSquishingStart = new();
    private readonly ListenerList<Action<InputPointer>> _onSquishing = new();
    private readonly ListenerList<Action<InputPointer>> _onSquishingEnd = new();
    private Plane _dragPlane;

    public LevelInput(IInputService inputService, Level level, SignalBus signalBus, Cameras cameras, PhysicsWorld physics, IUiInput ui)
    {
        _ui = ui;
        _inputService = inputService;
        _level = level;
        _signalBus = signalBus;
        _cameras = cameras;
        _physics = physics;
        _signalBus.Subscribe<LevelReadySignal>(HandleLevelReady);
    }

    public void AddOnSquishingStartListener(Action<InputPointer> listener) => _onSquishingStart.Add(listener);

    public void RemoveOnSquishingStartListener(Action<InputPointer> listener) => _onSquishingStart.Remove(listener);

    public void AddOnSquishingListener(Action<InputPointer> listener) => _onSquishing.Add(listener);

    public void RemoveOnSquishingListener(Action<InputPointer> listener) => _onSquishing.Remove(listener);

    public void AddOnSquishingEndListener(Action<InputPointer> listener) => _onSquishingEnd.Add(listener);

    public void RemoveOnSquishingEndListener(Action<InputPointer> listener) => _onSquishingEnd.Remove(listener);

    public void HandlePointerDownManually(InputPointer pointer) => HandlePointerDown(pointer);

    public void HandlePointerMoveManually(InputPointer pointer) => HandlePointerMove(pointer);

    public void HandlePointerUpManually(InputPointer pointer) => HandlePointerUp(pointer);

    /// <summary>Detaches from the input service and the signal bus; pins still held stay.</summary>
    public void LateDispose()
    {
        _inputService.RemovePointerDownListener(HandlePlayerPointerDown);
        _inputService.RemovePointerMoveListener(HandlePointerMove);
        _inputService.RemovePointerUpListener(HandlePointerUp);
        _signalBus.Unsubscribe<LevelReadySignal>(HandleLevelReady);
    }

    private void HandleLevelReady()
    {
        // The scene's objects wake after the level's bindings are made, so the camera is taken here.
        _camera = _cameras.Main ?? throw new InvalidOperationException("The level has no running camera");
        var forward = _level.Squish.Transform.Forward;
        // All points x with dot(f, x) = 2: measured from the world origin, not from the body.
        _dragPlane = new Plane(forward, -DRAG_PLANE_DISTANCE);
        _inputService.AddPointerDownListener(HandlePlayerPointerDown);
        _inputService.AddPointerMoveListener(HandlePointerMove);
        _inputService.AddPointerUpListener(HandlePointerUp);
    }

    private Ray GetInputRay(InputPointer pointer) =>
        _camera!.ScreenPointToRay(new Vector2(pointer.Position.X, pointer.Position.Y));

    private void HandlePlayerPointerDown(InputPointer pointer)
    {
        if (!_ui.IsPointerOnUi(pointer.Id))
            HandlePointerDown(pointer);
    }

    private void HandlePointerDown(InputPointer pointer)
    {
        if (_camera is null)
            return;
        var ray = GetInputRay(pointer);
        if (!_physics.Raycast(ray, out var hit))
            return;
        var body = _level.Squish;
        if (hit.Collider.Owner != body.SceneObject)
            return;
        var group = GetPinnedGroup(hit.TriangleIndex * 3, PINNED_GROUP_SIZE);
        _pointerToVerticesMap[pointer.Id] = group;
        _initialPositions[pointer.Id] = hit.Point;
        body.PinVertices(group, GetDisplace(ray, pointer));
        Raise(_onSquishingStart, pointer);
    }

    private void HandlePointerMove(InputPointer pointer)
    {
        if (!_pointerToVerticesMap.TryGetValue(pointer.Id, out var group))
            return;
        var ray = GetInputRay(pointer);
        _level.Squish.PinVertices(group, GetDisplace(ray, pointer));
        Raise(_onSquishing, pointer);
    }

    private void HandlePointerUp(InputPointer pointer)
    {
        if (!_pointerToVerticesMap.Remove(pointer.Id, out var group))
            return;
        _level.Squish.UnpinVertices(group);
        _initialPositions.Remove(pointer.Id);
        Raise(_onSquishingEnd, pointer);
    }

    private HashSet<int> GetPinnedGroup(int triangleBaseIndex, int size)
    {
        var body = _level.Squish;
        var table = body.bakedConnections!;
        var start = body.Mesh.Triangles[triangleBaseIndex];
        var group = new HashSet<int> { start };
        var frontier = new List<int> { start };
        for (var step = 0; step < size; step++)
        {
            var next = new List<int>();
            foreach (var vertex in frontier)
            {
                foreach (var slot in table.SlotsOf(vertex))
                {
                    if (slot.isSetted == 1 && group.Add(slot.index))
                        next.Add(slot.index);
                }
            }

            frontier = next;
        }

        return group;
    }

    private Vector3 GetDisplace(Ray ray, InputPointer pointer)
    {
        var transform = _level.Squish.Transform;
        var along = Vector3.Dot(_dragPlane.Normal, ray.Direction);
        // Behind the ray's origin counts too. A ray parallel to the plane, up to rounding, stays
        // at its origin rather than meeting the plane a million units away.
        var t = MathF.Abs(along) < PARALLEL_EPSILON ? 0f : -Plane.DotCoordinate(_dragPlane, ray.Origin) / along;
        var onPlane = transform.InverseTransformPoint(ray.GetPoint(t));
        var initial = transform.InverseTransformPoint(_initialPositions[pointer.Id]);
        return onPlane - initial;
    }

    private static void Raise(ListenerList<Action<InputPointer>> listeners, InputPointer pointer)
    {
        foreach (var listener in listeners.Items)
            listener(pointer);
    }
}
