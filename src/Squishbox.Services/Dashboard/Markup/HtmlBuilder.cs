/*
 * Gathers one interpolated string into a single StringBuilder, where the overload the compiler
 * picks for a hole decides its escaping: Html goes in as it is, text and other values pass through
 * HtmlEncode.
 */
using System.Globalization;
using System.Net;
using System.Runtime.CompilerServices;
using System.Text;

namespace Squishbox.Services.Dashboard.Markup;

/// <summary>The interpolated-string handler behind <see cref="Html.Of"/>: literal parts as written, holes encoded.</summary>
[InterpolatedStringHandler]
public ref struct HtmlBuilder
{
    private readonly StringBuilder _text;

    public HtmlBuilder(int literalLength, int formattedCount) => _text = new StringBuilder(literalLength + formattedCount * 16);

    public readonly void AppendLiteral(string literal) => _text.Append(literal);

    public readonly void AppendFormatted(Html? markup) => _text.Append(markup?.Markup);

    public readonly void AppendFormatted(string? text) => _text.Append(WebUtility.HtmlEncode(text));

    /// <summary>
    /// Formats with the invariant culture, so 1234 under N0 gives 1,234 whatever the server's
    /// locale; a null value adds nothing.
    /// </summary>
    public readonly void AppendFormatted<T>(T value, string? format = null)
    {
        var text = value is IFormattable formattable
            ? formattable.ToString(format, CultureInfo.InvariantCulture)
            : value?.ToString();
        _text.Append(WebUtility.HtmlEncode(text));
    }

    internal readonly string Build() => _text.ToString();
}
