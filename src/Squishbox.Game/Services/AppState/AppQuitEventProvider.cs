/*
 * Listens for the platform's quit event from Awake to OnDestroy, so Construct has to supply the
 * lifecycle before Awake runs; otherwise nothing is subscribed and no quit reaches the handler.
 */
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;

namespace Services.AppState;

/// <summary>Hands the platform's quit notification to one handler, while its object lives.</summary>
public sealed class AppQuitEventProvider : Component
{
    private Action? _appQuitHandler;
    private IAppLifecycle? _lifecycle;

    public void Construct(IAppLifecycle lifecycle) => _lifecycle = lifecycle;

    /// <summary>
    /// Replaces the previous handler; with null, a quit does nothing.
    /// </summary>
    public void SetAppQuitHandler(Action? handler) => _appQuitHandler = handler;

    protected override void Awake()
    {
        if (_lifecycle is not null)
            _lifecycle.Quitting += HandleQuitting;
    }

    protected override void OnDestroy()
    {
        if (_lifecycle is not null)
            _lifecycle.Quitting -= HandleQuitting;
    }

    private void HandleQuitting() => _appQuitHandler?.Invoke();
}
