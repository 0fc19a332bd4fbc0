using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Configs.RemoteConfig.Data.Offers;

namespace Configs.RemoteConfig;

/// <summary>
/// Reads and writes the records carried in list values. A member is matched to a property by its
/// exact (camel-case) name first and otherwise without regard to case, so "Alias" still fills
/// <c>alias</c> but never wins over an exact "alias"; members without a property are ignored and
/// missing ones leave the property at its zero value. A feature's "Value" may be any JSON value
/// and is kept as its text form.
/// </summary>
internal sealed class RemoteRecordConverterFactory : JsonConverterFactory
{
    private const string RECORDS_NAMESPACE = "Configs.RemoteConfig.Data";

    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsClass && typeToConvert.Namespace?.StartsWith(RECORDS_NAMESPACE, StringComparison.Ordinal) == true &&
        typeToConvert.GetConstructor(Type.EmptyTypes) is not null;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(RecordConverter<>).MakeGenericType(typeToConvert))!;

    private static string MemberName(Type owner, PropertyInfo property) =>
        owner == typeof(Feature) && property.Name == nameof(Feature.Value) ? "Value" : JsonNamingPolicy.CamelCase.ConvertName(property.Name);

    private sealed class RecordConverter<T> : JsonConverter<T>
        where T : class, new()
    {
        private static readonly PropertyInfo[] PROPERTIES = typeof(T)
            .GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanRead && p.CanWrite)
            .ToArray();

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (JsonNode.Parse(ref reader) is not JsonObject data)
                throw new JsonException($"A {typeof(T).Name} must be a JSON object");

            var record = new T();
            foreach (var property in PROPERTIES)
            {
                if (!TryFindMember(data, MemberName(typeof(T), property), out var member))
                    continue;
                property.SetValue(record, ReadMember(property, member, options));
            }

            return record;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            foreach (var property in PROPERTIES)
            {
                writer.WritePropertyName(MemberName(typeof(T), property));
                JsonSerializer.Serialize(writer, property.GetValue(value), property.PropertyType, options);
            }

            writer.WriteEndObject();
        }

        private static object? ReadMember(PropertyInfo property, JsonNode? member, JsonSerializerOptions options)
        {
            if (typeof(T) == typeof(Feature) && property.Name == nameof(Feature.Value))
                return member is null ? null : new OrvaneSdk.Pivotra.Parameters.ParameterVariant(member).StringValue;
            return member?.Deserialize(property.PropertyType, options);
        }

        private static bool TryFindMember(JsonObject data, string name, out JsonNode? member)
        {
            if (data.TryGetPropertyValue(name, out member))
                return true;
            foreach (var (key, value) in data)
            {
                if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
                {
                    member = value;
                    return true;
                }
            }

            return false;
        }
    }
}
