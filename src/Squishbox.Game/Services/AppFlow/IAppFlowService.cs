namespace Services.AppFlow;

/// <summary>The onboarding decision and the first screens.</summary>
public interface IAppFlowService
{
    bool IsOnboardingCompleted { get; }

    /// <summary>Makes the onboarding decision; needs the session count, the remote configuration and the catalogue to be ready.</summary>
    void Bootstrap();

    /// <summary>Stores that onboarding was shown.</summary>
    void CompleteOnboarding();

    /// <summary>Shows the first screens; called once, after the entry scene has loaded.</summary>
    void StartApp();
}
