namespace Squishbox.Engine.Platform;

/// <summary>The application's version text and its package identifier (as a store knows it).</summary>
public sealed record ApplicationInfo(string Version, string PackageIdentifier);
