using System.Numerics;

namespace Squishbox.Engine.UI.Events;

/// <summary>
/// Where pointers enter the UI: whatever reads the mouse or touches calls these in the input
/// poll, in screen pixels (origin bottom left, y up), each pointer by its finger id. Feed the UI
/// before the game's own pointer handling, which then skips pointers that
/// <see cref="IsPointerOnUi"/> reports.
/// </summary>
public interface IUiInput
{
    /// <summary>A pointer went down; true when it landed on the UI, which then owns it until it lifts.</summary>
    bool PointerDown(int pointerId, Vector2 position);

    void PointerMove(int pointerId, Vector2 position);

    void PointerUp(int pointerId, Vector2 position);

    /// <summary>The pointer was taken away (focus lost): it ends without a click.</summary>
    void PointerCancel(int pointerId);

    /// <summary>Whether the pointer's latest press went down on the UI; kept after it lifts, until it goes down again.</summary>
    bool IsPointerOnUi(int pointerId);

    /// <summary>Whether a raycast-target graphic lies under <paramref name="position"/>.</summary>
    bool IsOverUi(Vector2 position);
}
