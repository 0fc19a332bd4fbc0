namespace OrvaneSdk.Pivotra.Resolvers.Experiments;

/// <summary>
/// Running experiments take new users; collecting ones keep the users they have; skipped ones neither.
/// The lower-case names are the document's texts.
/// </summary>
public enum ExperimentStatus
{
    running = 0,
    collecting = 1,
    skipped = 2,
}
