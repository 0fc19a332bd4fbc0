using Squishbox.Engine.Scenes;

namespace Squishbox.Engine.UI.Controls;

/// <summary>
/// Opacity and interactivity for a whole subtree. Alphas multiply down the hierarchy (a 0.5
/// group in a 0.5 group draws at 0.25); a subtree whose alpha comes to 0 is not drawn and takes
/// no pointers, which then reach whatever lies below. <see cref="Interactable"/> false keeps the
/// subtree's controls from reacting while it still catches pointers (a fading dialog swallows the
/// taps meant for the screen under it); <see cref="BlocksRaycasts"/> false lets pointers pass
/// through the subtree. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity, clamped to 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False when a group on <paramref name="target"/> or an ancestor is not interactable.</summary>
    internal static bool AllowsInteraction(SceneObject target)
    {
        for (var o = target; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true, Interactable: false })
                    return false;
            }
        }

        return true;
    }
}
