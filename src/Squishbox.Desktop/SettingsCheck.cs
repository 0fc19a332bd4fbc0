using System.ComponentModel;
using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Squishbox.Desktop;

/// <summary>
/// Checks every value the configuration holds for a setting before it is bound, so a bad value
/// is reported by its name, its text and what the setting takes, not as the binder's exception.
/// </summary>
internal static class SettingsCheck
{
    /// <summary>Throws <see cref="SettingsException"/> for the first value of <paramref name="configuration"/> that does not convert.</summary>
    public static void Values(IConfiguration configuration, Type settings, Func<string, string> displayName)
    {
        foreach (var property in settings.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!property.CanWrite)
                continue;
            var section = configuration.GetSection(property.Name);
            var type = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
            if (IsLeaf(type))
            {
                if (section.Value is { Length: > 0 } text && !Converts(text, type))
                    throw new SettingsException($"{displayName(section.Path)}: \"{text}\" is not allowed; it takes {Allowed(type)}");
            }
            else if (type.IsClass && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type))
            {
                Values(section, type, displayName);
            }
        }
    }

    /// <summary>What a setting of <paramref name="type"/> takes, in words.</summary>
    public static string Allowed(Type type) => type switch
    {
        _ when type == typeof(bool) => "true or false",
        _ when type == typeof(int) || type == typeof(long) => "a whole number",
        _ when type == typeof(double) || type == typeof(float) => "a number such as 1.5",
        _ when type == typeof(TimeSpan) => "a duration such as 00:00:10",
        _ when type.IsEnum => "one of " + string.Join(", ", Enum.GetNames(type)),
        _ => "a " + type.Name,
    };

    private static bool IsLeaf(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(TimeSpan);

    // The same conversion the binder makes: the type's converter, with the invariant culture.
    private static bool Converts(string text, Type type)
    {
        if (type == typeof(string))
            return true;
        if (type.IsEnum)
            return Enum.TryParse(type, text, ignoreCase: true, out var value) && Enum.IsDefined(type, value!);
        try
        {
            TypeDescriptor.GetConverter(type).ConvertFromString(null, CultureInfo.InvariantCulture, text);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or NotSupportedException or ArgumentException or OverflowException)
        {
            return false;
        }
    }
}
