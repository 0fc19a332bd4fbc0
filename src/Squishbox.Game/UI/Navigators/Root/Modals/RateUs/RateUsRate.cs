using Services.RateUs;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI;

namespace UI.Navigators.Root.Modals.RateUs;

/// <summary>The rate button: asks for a review; the dialog stays open.</summary>
public sealed class RateUsRate : Component
{
    private IRateUsService _rateUsService = null!;
    private Button? _btn;

    public void Construct(IRateUsService rateUsService) => _rateUsService = rateUsService;

    protected override void Awake()
    {
        _btn = SceneObject.GetComponent<Button>()
            ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has no {nameof(Button)} for its {nameof(RateUsRate)}");
        _btn.AddOnClickListener(Rate);
    }

    protected override void OnDestroy() => _btn?.RemoveOnClickListener(Rate);

    private void Rate() => _rateUsService.RequestReview();
}
