using OrvaneSdk.Pivotra.Wire;

namespace Squishbox.Services.Storage;

/// <summary>One accepted report of joined experiment variants.</summary>
public sealed record AssignmentUpload(string Source, string Idfm, IReadOnlyList<ReportedVariant> Variants, long ReceivedMs);
