namespace Squishbox.Services.Storage;

/// <summary>
/// Installations whose first event fell on <see cref="FirstDay"/>, and how many of them sent an
/// event on their day 0, 1, 7 and 30 after it.
/// </summary>
public sealed record RetentionRow(string FirstDay, long Installations, long Day0, long Day1, long Day7, long Day30);
