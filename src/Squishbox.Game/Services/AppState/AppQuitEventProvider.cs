using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;

namespace Services.AppState;

/// <summary>Hands the platform's quit notification to one handler, while its object lives.</summary>
public sealed class AppQuitEventProvider : Component
{
    private Action? _appQuitHandler;
    private GameHost? _host;

    public void Construct(GameHost host) => _host = host;

    public void SetAppQuitHandler(Action? handler) => _appQuitHandler = handler;

    protected override void Awake()
    {
        if (_host is not null)
            _host.Quitting += HandleQuitting;
    }

    protected override void OnDestroy()
    {
        if (_host is not null)
            _host.Quitting -= HandleQuitting;
    }

    private void HandleQuitting() => _appQuitHandler?.Invoke();
}
