namespace Services.RateUs;

public interface IRateUsService
{
    /// <summary>Opens the app's page in the store and reports "rate_us" / "submitted".</summary>
    bool RequestReview();
}
