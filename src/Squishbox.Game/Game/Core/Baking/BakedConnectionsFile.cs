/*
 * Saves a spring table to a stream and rebuilds it from one, leaving the stream open for the
 * caller. Write and Read must keep the same field order, and RECORD_BYTES must match it. Empty
 * slots are stored too, because a record's place in the array tells which vertex owns it.
 */
using System.Numerics;
using System.Text;

namespace Game.Core.Baking;

/// <summary>
/// A little-endian binary file of one spring table: a magic word, a format version, the chunk
/// size, the record count and the records field by field.
/// </summary>
public static class BakedConnectionsFile
{
    private const uint MAGIC = 0x42535153; // "SQSB"
    private const int FORMAT_VERSION = 1;
    /// <summary>
    /// Bytes per record in the file, without padding: 25 in all.
    /// </summary>
    private const int RECORD_BYTES = 1 + 4 + 4 + 12 + 4;

    public static void Write(Stream stream, ElasticBodyBakedConnections table)
    {
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(MAGIC);
        writer.Write(FORMAT_VERSION);
        writer.Write(table.chunkSize);
        writer.Write(table.data.Length);
        foreach (var c in table.data)
        {
            writer.Write(c.isSetted);
            writer.Write(c.index);
            writer.Write(c.distance);
            writer.Write(c.offset.X);
            writer.Write(c.offset.Y);
            writer.Write(c.offset.Z);
            writer.Write(c.multiplier);
        }
    }

    public static ElasticBodyBakedConnections Read(Stream stream)
    {
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        if (reader.ReadUInt32() != MAGIC)
            throw new InvalidDataException("Not a spring table file");
        var version = reader.ReadInt32();
        if (version != FORMAT_VERSION)
            throw new InvalidDataException($"Spring table format {version} is not supported");
        var chunkSize = reader.ReadInt32();
        var count = reader.ReadInt32();
        // Testing chunkSize first keeps the remainder from dividing by zero. With chunks of 4, 12
        // records pass as 3 vertices and 10 are refused.
        if (chunkSize < 1 || count < 0 || count % chunkSize != 0)
            throw new InvalidDataException($"A table of {count} records in chunks of {chunkSize} is malformed");
        // Runs before the array is allocated; the long product can't overflow. A stream that can't
        // seek skips it and, if short, fails in the reads below.
        if (stream.CanSeek && (long)count * RECORD_BYTES > stream.Length - stream.Position)
            throw new InvalidDataException($"The file is too short for {count} records");
        var data = new ElasticVertexConnection[count];
        for (var i = 0; i < count; i++)
        {
            // Initialisers run in written order, so reordering these lines would misread the
            // record.
            data[i] = new ElasticVertexConnection
            {
                isSetted = reader.ReadByte(),
                index = reader.ReadInt32(),
                distance = reader.ReadSingle(),
                offset = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
                multiplier = reader.ReadSingle(),
            };
        }

        return new ElasticBodyBakedConnections(chunkSize, data);
    }
}
