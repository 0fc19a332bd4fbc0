/*
 * Acts as a converter factory: for each reference type the serializer meets, it builds a
 * ReferenceConverter closed over that exact type, which reads and writes the key as a plain JSON
 * string.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Squishbox.Engine.Assets;

/// <summary>
/// Reads and writes asset references as their key text, so content files name assets the way
/// the catalogue registers them. Every reference read is a new object.
/// </summary>
public sealed class AssetReferenceJsonConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeof(AssetReference).IsAssignableFrom(typeToConvert);

    public override JsonConverter? CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter?)Activator.CreateInstance(typeof(ReferenceConverter<>).MakeGenericType(typeToConvert));

    private sealed class ReferenceConverter<T> : JsonConverter<T>
        where T : AssetReference
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException($"A {typeToConvert.Name} must be a key text, not {reader.TokenType}");
            var key = reader.GetString();
            // Checked before the constructor does, so a blank key surfaces as a JsonException and
            // not as an argument error wrapped by reflection.
            if (string.IsNullOrWhiteSpace(key))
                throw new JsonException($"A {typeToConvert.Name} needs a key");
            // The constructor is looked up at run time, so each concrete reference type needs a
            // public one taking just the key; the compiler will not notice its absence.
            return (T)Activator.CreateInstance(typeToConvert, key)!;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            ArgumentNullException.ThrowIfNull(writer);
            ArgumentNullException.ThrowIfNull(value);
            writer.WriteStringValue(value.Key);
        }
    }
}
