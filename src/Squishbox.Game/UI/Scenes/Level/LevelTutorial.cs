/*
 * Demonstrates the drag gesture by animating a hand and feeding a matching virtual pointer to
 * LevelInput. Update counts the idle time down and starts the first round; after that each
 * sequence starts the next from its last callback. Real touches arrive through the input service's
 * listeners, which are held only while the component is enabled, and they kill the sequence, lift
 * the virtual finger and restart the countdown. The hand's position is the source of the pointer's
 * position, and its alpha and sideways position also drive the caption in LateUpdate.
 */
using System.Numerics;
using Game.Level;
using Game.Level.Managers;
using Services.Input;
using Services.Input.Data;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using Utils.UI;

namespace UI.Scenes.Level;

/// <summary>
/// The tutorial's hand on a screen-space overlay: after <see cref="TutorialTimeout"/> seconds
/// without a touch it presses the toy with a virtual finger, drags it sideways (alternating
/// sides) and lets go, over and over. A real touch stops the demonstration and releases the
/// virtual finger; it resumes three seconds after the lift. The overlay starts hidden; only
/// <see cref="Activate"/> shows it. The hand's pivot is the fingertip, in screen pixels.
/// </summary>
public sealed class LevelTutorial : Component
{
    public const float TutorialTimeout = 3.0f;
    public const string CAPTION_TEXT = "Drag to stretch!";
    /// <summary>
    /// Set at the top of the int range to keep the virtual finger apart from real pointer ids.
    /// </summary>
    public const int VIRTUAL_POINTER_ID = int.MaxValue;
    private const float PRESSED_SCALE = 0.85f;
    /// <summary>
    /// The drag covers 0.3 of the overlay's width to one side: on a width of 1000 the hand ends 300
    /// from the middle.
    /// </summary>
    private const float DRAG_SHARE = 0.5f * 0.6f;

    private Image _hand = null!;
    private TextLabel? _caption;
    private readonly Color _colorTransparent = Color.White.WithAlpha(0f);
    private readonly Color _colorWhite = Color.White;
    private IInputService _inputService = null!;
    private LevelProgressManager _levelProgress = null!;
    private LevelInput _levelInput = null!;
    private RectTransform _rectTransform = null!;
    /// <summary>
    /// The last sample sent, kept so that the next can carry the movement since; the default value
    /// means there is none yet.
    /// </summary>
    private InputPointer _virtualPointer;
    private float _actionTimeout;
    private bool _isUserInteracting;
    /// <summary>
    /// Flipped before each round, so the first drag goes towards positive X.
    /// </summary>
    private float _direction = -1f;
    private Sequence? _tutorialTween;
    private TweenRunner _tweens = null!;
    private IGameTime _time = null!;
    private bool _created;

    public void Constructor(IInputService inputService, LevelProgressManager levelProgress, LevelInput levelInput, TweenRunner tweens, IGameTime time)
    {
        _inputService = inputService;
        _levelProgress = levelProgress;
        _levelInput = levelInput;
        _tweens = tweens;
        _time = time;
    }

    /// <summary>The hand graphic; set by the scene that builds the overlay.</summary>
    public Image Hand
    {
        get => _hand;
        set => _hand = value;
    }

    /// <summary>The line under the hand that says what to do; it shows while the hand does.</summary>
    public TextLabel? Caption
    {
        get => _caption;
        set => _caption = value;
    }

    /// <summary>A demonstration is running.</summary>
    public bool IsAnimating => _tutorialTween is { IsPlaying: true };

    /// <summary>
    /// True also between rounds, when the overlay is active but the hand is transparent.
    /// </summary>
    public bool IsShown => SceneObject.ActiveInHierarchy;

    public void Activate()
    {
        _actionTimeout = TutorialTimeout;
        SceneObject.SetActive(true);
    }

    public void Deactivate()
    {
        // Must come before hiding: OnDisable only removes the listeners and would leave the
        // sequence running and the virtual finger down.
        StopAnimation();
        SceneObject.SetActive(false);
    }

    protected override void Awake() => EnsureCreated();

    protected override void OnEnable()
    {
        // Awake and OnEnable both ask for the setup, so it is done whichever runs first, and the
        // _created flag keeps it to once.
        EnsureCreated();
        _inputService.AddPointerDownListener(HandleUserInteractionStart);
        _inputService.AddPointerUpListener(HandleUserInteractionEnd);
    }

    protected override void OnDisable()
    {
        _inputService.RemovePointerDownListener(HandleUserInteractionStart);
        _inputService.RemovePointerUpListener(HandleUserInteractionEnd);
    }

    protected override void OnDestroy() => _tutorialTween?.Kill();

    // The overlay scales like the screens (by height on a wide window, so the hand and its
    // caption keep their size); the caption follows the hand sideways only as far as it stays whole on screen.
    protected override void LateUpdate()
    {
        if (_rectTransform.Canvas is { PixelSize: { X: > 0f, Y: > 0f } pixels } canvas)
            canvas.MatchWidthOrHeight = CanvasFit.MatchFor(pixels, canvas.ReferenceResolution);
        if (_caption?.RectTransform is not { } captionRect)
            return;
        // The caption copies the hand's alpha, so it fades in and out with it and needs no tween
        // of its own.
        _caption.Color = _caption.Color.WithAlpha(_hand.Color.A);
        // Half the spare width is how far the caption may move: an overlay of 1080 and a caption
        // of 800 give 140, so a hand at 324 leaves the caption at 140. A caption wider than the
        // overlay gives 0 and stays centred; without the Max, Clamp would throw because its
        // minimum exceeded its maximum.
        var room = MathF.Max(0f, (_rectTransform.Size.X - captionRect.Size.X) / 2f);
        var x = Math.Clamp(_hand.RectTransform!.AnchoredPosition.X, -room, room);
        captionRect.AnchoredPosition = new Vector2(x, captionRect.AnchoredPosition.Y);
    }

    protected override void Update()
    {
        if (_isUserInteracting)
            return;
        if (_actionTimeout > 0f)
        {
            _actionTimeout -= _time.DeltaTime;
        }
        else if (!IsAnimating)
        {
            _actionTimeout = 0f;
            StartAnimation();
        }
    }

    private void EnsureCreated()
    {
        if (_created)
            return;
        _created = true;
        _rectTransform = SceneObject.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException("The tutorial overlay has no rectangle");
        _hand.Color = _colorTransparent;
        _actionTimeout = TutorialTimeout;
    }

    private void HandleUserInteractionStart(InputPointer pointer)
    {
        StopAnimation();
        _isUserInteracting = true;
    }

    private void HandleUserInteractionEnd(InputPointer pointer)
    {
        _isUserInteracting = false;
        _actionTimeout = TutorialTimeout;
    }

    private void StartAnimation()
    {
        var width = _rectTransform.Size.X;
        // Width and direction are settled here for the whole round, so a resize takes effect in
        // the next one.
        _direction = -_direction;
        var hand = _hand.SceneObject.Transform;
        var handRect = _hand.RectTransform!;
        // One round lasts 5 seconds: the press comes at 0.5, the drag runs from 1 to 2, the
        // release follows at 2.5, the hand is gone by 3, and 2 seconds of rest complete it.
        _tutorialTween = _tweens.Sequence()
            .Append(_tweens.To(() => _hand.Color, c => _hand.Color = c, _colorWhite, 0.2f))
            .Append(_tweens.To(() => hand.LocalScale, s => hand.LocalScale = s, new Vector3(PRESSED_SCALE, PRESSED_SCALE, 1f), 0.3f))
            .AppendCallback(() =>
            {
                // Collecting is off only around the virtual press and is on again before the drag
                // begins.
                _levelProgress.StopCollecting();
                UpdateVirtualPointer();
                _levelInput.HandlePointerDownManually(_virtualPointer);
                _levelProgress.StartCollecting();
            })
            .AppendInterval(0.5f)
            .Append(_tweens.To(() => handRect.AnchoredPosition, p => handRect.AnchoredPosition = p,
                    new Vector2(width * DRAG_SHARE * _direction, 0f), 1f)
                .OnUpdate(() =>
                {
                    // The sample is refreshed before each call, so the move carries the hand's
                    // current position and its change since the last sample.
                    UpdateVirtualPointer();
                    _levelInput.HandlePointerMoveManually(_virtualPointer);
                }))
            .AppendInterval(0.5f)
            .AppendCallback(() =>
            {
                UpdateVirtualPointer();
                _levelInput.HandlePointerUpManually(_virtualPointer);
            })
            .Append(_tweens.To(() => hand.LocalScale, s => hand.LocalScale = s, Vector3.One, 0.3f))
            .Append(_tweens.To(() => _hand.Color, c => _hand.Color = c, _colorTransparent, 0.2f))
            .AppendInterval(2f)
            .AppendCallback(() =>
            {
                // The hand is transparent by now, so its jump back to the middle is not seen.
                handRect.AnchoredPosition = Vector2.Zero;
                StartAnimation();
            });
    }

    private void StopAnimation()
    {
        // Kill comes first so that no later step can press or move again. The release is sent even
        // when no round was running, and before the hand returns to the middle, so the finger
        // lifts where it last was.
        _tutorialTween?.Kill();
        _tutorialTween = null;
        UpdateVirtualPointer();
        _levelInput.HandlePointerUpManually(_virtualPointer);
        _hand.Color = _colorTransparent;
        _hand.RectTransform!.AnchoredPosition = Vector2.Zero;
    }

    private void UpdateVirtualPointer()
    {
        var p = _hand.RectTransform!.PivotScreenPosition;
        var position = new Vector3(p.X, p.Y, 0f);
        // The first sample has no movement. Later ones carry the difference: from (500, 800) to
        // (512, 800) the delta is (12, 0, 0).
        _virtualPointer = _virtualPointer == default
            ? new InputPointer(position, Vector3.Zero, VIRTUAL_POINTER_ID)
            : new InputPointer(position, position - _virtualPointer.Position, VIRTUAL_POINTER_ID);
    }
}
