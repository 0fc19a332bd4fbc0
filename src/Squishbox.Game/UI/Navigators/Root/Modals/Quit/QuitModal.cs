using Squishbox.Engine.Runtime;
using Squishbox.Engine.UI.Controls;

namespace UI.Navigators.Root.Modals.Quit;

/// <summary>
/// Asks whether to leave the game (a desktop's back on the main screen). "Quit" ends the run the
/// way closing the window does, so everything is stored as on any quit; the other buttons stay.
/// </summary>
public sealed class QuitModal : DefaultModal
{
    private GameHost _host = null!;
    private Button _quit = null!;

    public void Constructor(GameHost host) => _host = host;

    /// <summary>The template's quit button, set by the code that builds the dialog.</summary>
    internal void SetQuitButton(Button quit) => _quit = quit;

    protected override void Start()
    {
        base.Start();
        _quit.AddOnClickListener(_host.Quit);
    }

    protected override void OnDestroy()
    {
        _quit.RemoveOnClickListener(_host.Quit);
        base.OnDestroy();
    }
}
