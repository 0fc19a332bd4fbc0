namespace Squishbox.Services.Dashboard.Config;

/// <summary>One line of a diff and whether it is in both texts, only the new one or only the old one.</summary>
public sealed record DiffLine(DiffKind Kind, string Text);
