using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using OrvaneSdk.Tallycart.Wire;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Collector;

/// <summary>
/// What identifies an event, since events carry no id: the installation, the name, the time in
/// milliseconds, the parameters' JSON text, and the occurrence of that same content within its
/// upload (0 for the first, 1 for the second …). A resent upload yields the same keys and adds
/// nothing; two identical events in one upload differ by occurrence and both count. The SDK
/// resends its queue in order, so an event's occurrence number is stable across resends.
/// </summary>
internal static class EventKeys
{
    public static List<EventRow> Rows(string installation, IEnumerable<CollectedEvent> events)
    {
        var occurrences = new Dictionary<CollectedEvent, int>();
        var rows = new List<EventRow>();
        foreach (var item in events)
        {
            occurrences.TryGetValue(item, out var occurrence);
            occurrences[item] = occurrence + 1;
            rows.Add(new EventRow(Key(installation, item, occurrence), item.Name, item.ParamsJson, item.TimeMs));
        }

        return rows;
    }

    public static byte[] Key(string installation, CollectedEvent item, int occurrence) => Hash(
        installation, item.Name, item.TimeMs.ToString(CultureInfo.InvariantCulture), item.ParamsJson ?? "\0null",
        occurrence.ToString(CultureInfo.InvariantCulture));

    /// <summary>A user-property set is identified by the installation and its whole content.</summary>
    public static byte[] PropertiesKey(string installation, string propertiesJson) => Hash(installation, propertiesJson);

    // Length-prefixed parts, so no two different tuples hash the same text.
    private static byte[] Hash(params ReadOnlySpan<string> parts)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> length = stackalloc byte[4];
        foreach (var part in parts)
        {
            var bytes = Encoding.UTF8.GetBytes(part);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
            hash.AppendData(length);
            hash.AppendData(bytes);
        }

        return hash.GetHashAndReset()[..16];
    }
}
