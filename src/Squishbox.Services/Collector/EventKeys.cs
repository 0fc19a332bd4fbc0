using System.Buffers;
using System.Buffers.Binary;
using System.Buffers.Text;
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
    private const int KEY_BYTES = 16;
    private const int STACK_BYTES = 1024;
    private const string NULL_PARAMS = "\0null";

    public static List<EventRow> Rows(string installation, IReadOnlyList<CollectedEvent> events, long oldestMs, long latestMs)
    {
        var occurrences = new Dictionary<CollectedEvent, int>();
        var rows = new List<EventRow>(events.Count);
        foreach (var item in events)
        {
            // Counted before the time filter, so a key never depends on the receive time.
            ref var count = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(occurrences, item, out _);
            var occurrence = count++;
            if (item.TimeMs >= oldestMs && item.TimeMs <= latestMs)
                rows.Add(new EventRow(Key(installation, item, occurrence), item.Name, item.ParamsJson, item.TimeMs));
        }

        return rows;
    }

    // The hashed bytes are, per part, its UTF-8 length (4 bytes, little-endian) then its UTF-8
    // text: the parts are the installation, name, time and occurrence as invariant decimals, and
    // the parameters' text. Length prefixes keep two different tuples from hashing the same bytes.
    // Stored keys depend on this layout: changing it would let replays of old uploads count again.
    public static byte[] Key(string installation, CollectedEvent item, int occurrence)
    {
        var parameters = item.ParamsJson ?? NULL_PARAMS;
        var length = Encoding.UTF8.GetMaxByteCount(installation.Length + item.Name.Length + parameters.Length) + (5 * sizeof(int)) + 40;
        byte[]? rented = null;
        var buffer = length <= STACK_BYTES ? stackalloc byte[STACK_BYTES] : (rented = ArrayPool<byte>.Shared.Rent(length));
        try
        {
            var written = Text(buffer, installation);
            written += Text(buffer[written..], item.Name);
            written += Number(buffer[written..], item.TimeMs);
            written += Text(buffer[written..], parameters);
            written += Number(buffer[written..], occurrence);
            return Digest(buffer[..written]);
        }
        finally
        {
            if (rented is not null)
                ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>A user-property set is identified by the installation and its whole content.</summary>
    public static byte[] PropertiesKey(string installation, string propertiesJson)
    {
        var buffer = new byte[Encoding.UTF8.GetMaxByteCount(installation.Length + propertiesJson.Length) + (2 * sizeof(int))];
        var written = Text(buffer, installation);
        written += Text(buffer.AsSpan(written), propertiesJson);
        return Digest(buffer.AsSpan(0, written));
    }

    private static int Text(Span<byte> destination, string part)
    {
        var bytes = Encoding.UTF8.GetBytes(part, destination[sizeof(int)..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination, bytes);
        return sizeof(int) + bytes;
    }

    private static int Number(Span<byte> destination, long value)
    {
        Utf8Formatter.TryFormat(value, destination[sizeof(int)..], out var bytes);
        BinaryPrimitives.WriteInt32LittleEndian(destination, bytes);
        return sizeof(int) + bytes;
    }

    private static byte[] Digest(ReadOnlySpan<byte> data)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(data, hash);
        return hash[..KEY_BYTES].ToArray();
    }
}
