using Services.Bootstrap;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;

namespace Squishbox.Desktop.Scenes;

/// <summary>
/// The first scene's picture while the start-up sequence runs. When a step fails it shows what
/// failed and a retry button, which resumes the sequence at that step, instead of a splash that
/// never ends.
/// </summary>
public sealed class SplashView : Component
{
    private BootstrapService _bootstrap = null!;
    private ILog _log = null!;

    public TextLabel Status { get; set; } = null!;

    public SceneObject ErrorPanel { get; set; } = null!;

    public TextLabel ErrorText { get; set; } = null!;

    public Button RetryButton { get; set; } = null!;

    public void Construct(BootstrapService bootstrap, ILog log)
    {
        _bootstrap = bootstrap;
        _log = log;
    }

    protected override void Awake() => RetryButton.AddOnClickListener(Retry);

    protected override void Update()
    {
        var failed = _bootstrap.Failure is not null;
        if (failed == ErrorPanel.ActiveSelf)
            return;
        ErrorPanel.SetActive(failed);
        Status.Text = failed ? "" : "Loading...";
        if (failed)
            ErrorText.Text = $"The game could not start ({_bootstrap.FailedStep}).\nCheck the log, then try again.";
    }

    private void Retry() => _bootstrap.Retry().Forget(_log);
}
