/*
 * Tells which of two compared texts a line belongs to.
 */
namespace Squishbox.Services.Dashboard.Config;

public enum DiffKind
{
    Same,
    Added,
    Removed,
}
