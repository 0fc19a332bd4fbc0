/*
 * Turns a valid configuration document into damaged text. Mutate clones the document, has Walk
 * list its members and array slots, applies one to three random changes at places from that list,
 * and lets Write serialise the result, sometimes with a doubled member or a cut-off end. All
 * choices draw from one Random, so a text depends on the seed and on every draw before it: adding,
 * removing or reordering a draw changes the documents that follow.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Squishbox.Game.Tests.Services.RemoteConfig;

/// <summary>
/// Breaks a configuration document the ways a faulty service might: members removed, values of
/// another type, deep nesting, huge arrays, bad statuses, duplicate member names, cut-off text.
/// Seeded, so a failing case can be replayed.
/// </summary>
internal sealed class DocumentMutator
{
    /// <summary>
    /// Includes near misses of "running" and "collecting": other casing, a leading space and a
    /// trailing NUL character.
    /// </summary>
    private static readonly string[] STATUSES = ["Running", "RUNNING", "3", "-1", "", " running", "paused", "1.0", "collecting\u0000"];

    private readonly Random _random;

    public DocumentMutator(int seed) => _random = new Random(seed);

    public string Mutate(JsonObject valid)
    {
        // The caller passes the same document again and again, so the changes must land in a copy.
        var document = valid.DeepClone().AsObject();
        // The upper bound is exclusive, which gives one, two or three rounds.
        var mutations = _random.Next(1, 4);
        JsonObject? duplicateIn = null;
        // Targets come from the document as it was, so inserted huge or deep values are not walked again.
        var nodes = new List<(JsonNode Parent, string? Name, int Index)>();
        // Object members are listed with their name and index -1, array elements with a null name
        // and their position.
        Walk(document, nodes);
        // The document needs at least one member called "value"; with none, picking from this
        // array would throw.
        var values = nodes.Where(n => n.Name == "value").ToArray();
        // A round may hit a node that an earlier round has detached from the document. The change
        // then lands in a subtree that is no longer written and leaves no trace in the text.
        for (var i = 0; i < mutations; i++)
        {
            // A third of the mutations hit a value, which a valid document may hold in any form.
            var (parent, name, index) = _random.Next(3) == 0 ? values[_random.Next(values.Length)] : nodes[_random.Next(nodes.Count)];
            switch (_random.Next(7))
            {
                case 0:
                    Remove(parent, name, index);
                    break;
                // Two labels share this branch, so plain replacement comes up in two of seven
                // draws and the other kinds in one each.
                case 1:
                case 2:
                    Replace(parent, name, index, RandomValue(depth: 0));
                    break;
                case 3:
                    // The depth runs from 20 to 299, so it falls on both sides of the 64 levels
                    // that System.Text.Json reads by default.
                    Replace(parent, name, index, Nested(_random.Next(20, 300)));
                    break;
                case 4:
                    Replace(parent, name, index, HugeArray());
                    break;
                case 5:
                    // The chosen target is ignored here. An earlier round may have removed or
                    // replaced the experiments, in which case the loop runs over an empty list.
                    foreach (var experiment in document["experiments"] as JsonArray ?? [])
                    {
                        if (experiment is JsonObject e && _random.Next(2) == 0)
                            e["status"] = STATUSES[_random.Next(STATUSES.Length)];
                    }

                    break;
                default:
                    // An array element has no object as its parent, so the root gets the doubled
                    // member instead. A later round of this kind overwrites the choice, which
                    // leaves at most one object with a double.
                    duplicateIn = parent as JsonObject ?? document;
                    break;
            }
        }

        var text = Write(document, duplicateIn);
        // One text in 25 on average is cut; the new length runs from zero to one less than the
        // full length.
        return _random.Next(25) == 0 ? text[.._random.Next(text.Length)] : text;
    }

    private static void Walk(JsonNode node, List<(JsonNode Parent, string? Name, int Index)> into)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (name, child) in obj)
                {
                    // The member is listed before its null check, so JSON nulls can be picked as
                    // targets too.
                    into.Add((obj, name, -1));
                    if (child is not null)
                        Walk(child, into);
                }

                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    into.Add((array, null, i));
                    if (array[i] is { } child)
                        Walk(child, into);
                }

                break;
        }
    }

    private static void Remove(JsonNode parent, string? name, int index)
    {
        // Positions were listed before any change, so the array may have shrunk since. With three
        // elements, removing index 0 leaves two, and a later target at index 2 is skipped.
        if (parent is JsonObject obj)
            obj.Remove(name!);
        else if (parent is JsonArray array && index < array.Count)
            array.RemoveAt(index);
    }

    private static void Replace(JsonNode parent, string? name, int index, JsonNode? value)
    {
        // A member removed earlier is added again, while an array slot past the end is skipped.
        // The value must be a fresh node, because a JsonNode that already has a parent cannot be
        // given another.
        if (parent is JsonObject obj)
            obj[name!] = value;
        else if (parent is JsonArray array && index < array.Count)
            array[index] = value;
    }

    /// <summary>
    /// The two container cases drop out at depth 3, which ends the recursion: depths 0 to 2 may
    /// nest, depth 3 yields a plain value. The two numbers parsed from JSON text go beyond the
    /// range of long and of double respectively.
    /// </summary>
    private JsonNode? RandomValue(int depth) => _random.Next(depth > 2 ? 10 : 12) switch
    {
        0 => null,
        1 => _random.Next(2) == 0,
        2 => _random.Next(int.MinValue, int.MaxValue),
        3 => JsonValue.Create(_random.NextDouble() * 1e6 - 5e5),
        4 => JsonNode.Parse("123456789012345678901234567890"),
        5 => JsonNode.Parse("1e400"),
        6 => "",
        7 => "v" + _random.Next(100) + "." + _random.Next(100) + ".x",
        8 => long.MaxValue,
        9 => "\ud83d\ude00 \u0663\u0664",
        10 => new JsonObject { ["k"] = RandomValue(depth + 1), ["value"] = RandomValue(depth + 1) },
        _ => new JsonArray(RandomValue(depth + 1), RandomValue(depth + 1)),
    };

    private JsonNode Nested(int depth)
    {
        // Wraps from the inside out, array first: a depth of 2 gives {"value":[1]}.
        JsonNode node = 1;
        for (var i = 0; i < depth; i++)
            node = i % 2 == 0 ? new JsonArray(node) : new JsonObject { ["value"] = node };
        return node;
    }

    private JsonArray HugeArray()
    {
        var count = _random.Next(500, 5_000);
        var array = new JsonArray();
        // Every third element is an object. Their keys repeat, as elements 0 and 150 both carry
        // "k0", and even the smallest array of 500 is long enough for that.
        for (var i = 0; i < count; i++)
            array.Add(i % 3 == 0 ? new JsonObject { ["id"] = i, ["key"] = "k" + (i % 50) } : (JsonNode)i);
        return array;
    }

    // Written by hand so that one object can carry a member twice, which no JSON tree can hold.
    private string Write(JsonNode document, JsonObject? duplicateIn)
    {
        var buffer = new MemoryStream();
        // Disposing the writer flushes it, so its block must end before the buffer is read. The
        // raised depth limit leaves room for nested values.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true, MaxDepth = 4096 }))
            WriteNode(writer, document, duplicateIn);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void WriteNode(Utf8JsonWriter writer, JsonNode? node, JsonObject? duplicateIn)
    {
        switch (node)
        {
            case JsonObject obj:
                writer.WriteStartObject();
                var members = obj.ToArray();
                // Objects are matched by reference, so an equal object elsewhere is not doubled;
                // -1 matches no member.
                var twice = ReferenceEquals(obj, duplicateIn) && members.Length > 0 ? _random.Next(members.Length) : -1;
                for (var i = 0; i < members.Length; i++)
                {
                    // The doubled member is written with a random value first and its own value
                    // last. A reader that keeps the last one sees the intended value, one that
                    // keeps the first sees the random one.
                    for (var times = i == twice ? 2 : 1; times > 0; times--)
                    {
                        writer.WritePropertyName(members[i].Key);
                        WriteNode(writer, times == 2 ? RandomValue(0) : members[i].Value, duplicateIn);
                    }
                }

                writer.WriteEndObject();
                break;
            case JsonArray array:
                writer.WriteStartArray();
                foreach (var item in array)
                    WriteNode(writer, item, duplicateIn);
                writer.WriteEndArray();
                break;
            case null:
                writer.WriteNullValue();
                break;
            default:
                node.WriteTo(writer);
                break;
        }
    }
}
