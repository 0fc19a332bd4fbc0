using Services.RateUs;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;

namespace UI.Navigators.Root.Modals.RateUs;

/// <summary>
/// The rate button: asks for a review; the dialog stays open. Where no page could be opened, the
/// button thanks the player instead (until the dialog shows again).
/// </summary>
public sealed class RateUsRate : Component
{
    public const string RATE_TEXT = "Rate";
    public const string THANKS = "Thank you!";

    private IRateUsService _rateUsService = null!;
    private Button? _btn;
    private TextLabel? _label;

    public void Construct(IRateUsService rateUsService) => _rateUsService = rateUsService;

    protected override void Awake()
    {
        _btn = SceneObject.GetComponent<Button>()
            ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has no {nameof(Button)} for its {nameof(RateUsRate)}");
        _btn.AddOnClickListener(Rate);
        _label = SceneObject.GetComponentInChildren<TextLabel>();
    }

    protected override void OnEnable()
    {
        if (_label is not null)
            _label.Text = RATE_TEXT;
    }

    protected override void OnDestroy() => _btn?.RemoveOnClickListener(Rate);

    /// <summary>Asks for a review; the button thanks the player where no page opened.</summary>
    public void Rate()
    {
        if (!_rateUsService.RequestReview() && _label is not null)
            _label.Text = THANKS;
    }
}
