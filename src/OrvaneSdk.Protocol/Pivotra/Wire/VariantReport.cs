/*
 * Parses the request body with which a device reports its experiment variants, and defines the
 * path it is posted to. Read checks the shape and the member names of the root and of each item
 * before taking values, and any failure throws, so no partial report is returned.
 */
using System.Text.Json;
using OrvaneSdk.Core.Wire;

namespace OrvaneSdk.Pivotra.Wire;

/// <summary>The body of POST "/experiment-variant": the device's identifiers and the experiments newly joined.</summary>
public sealed record VariantReport(string Idfa, string Idfv, string Idfm, IReadOnlyList<ReportedVariant> Variants)
{
    public const string PATH = "/experiment-variant";

    private const string WHAT = "the variant report";
    private const string VARIANT = "a reported variant";

    public static VariantReport Read(ReadOnlyMemory<byte> body)
    {
        // The elements read below belong to this document and are valid only until it is disposed
        // on return, so the report is built from strings and integers.
        using var document = JsonDocument.Parse(body);
        var root = WireReader.Object(document.RootElement, WHAT);
        WireReader.OnlyMembers(root, WHAT, "idfa", "idfv", "idfm", "variants");
        var idfm = WireReader.String(root, "idfm", WHAT);
        // Of the three identifiers, idfm is the one tested here for being empty.
        if (idfm.Length == 0)
            throw new InvalidDataException($"Member \"idfm\" of {WHAT} is empty");
        var variants = new List<ReportedVariant>();
        foreach (var item in WireReader.Array(root, "variants", WHAT).EnumerateArray())
        {
            WireReader.Object(item, VARIANT);
            WireReader.OnlyMembers(item, VARIANT, "experiment_id", "variant_id");
            variants.Add(new ReportedVariant(WireReader.Int32(item, "experiment_id", VARIANT), WireReader.Int32(item, "variant_id", VARIANT)));
        }

        return new VariantReport(WireReader.String(root, "idfa", WHAT), WireReader.String(root, "idfv", WHAT), idfm, variants);
    }
}
