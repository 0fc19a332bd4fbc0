namespace OrvaneSdk.Pivotra.Wire;

/// <summary>One experiment joined on a device, with the variant drawn.</summary>
public sealed record ReportedVariant(int ExperimentId, int VariantId);
