namespace Squishbox.Services.Dashboard.Markup;

/// <summary>
/// A piece of markup. Built from an interpolated string, it encodes every hole except other
/// <see cref="Html"/> pieces, so text from the store can never become markup by accident.
/// </summary>
public sealed class Html
{
    private Html(string markup) => Markup = markup;

    public static Html Empty { get; } = new(string.Empty);

    public string Markup { get; }

    public static Html Of(HtmlBuilder builder) => new(builder.Build());

    /// <summary>Markup made by trusted code (the server-drawn charts), taken as it is.</summary>
    public static Html Raw(string markup) => new(markup);

    public static Html Join(IEnumerable<Html> pieces) => new(string.Concat(pieces.Select(p => p.Markup)));

    public override string ToString() => Markup;
}
