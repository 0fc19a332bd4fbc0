/*
 * Builds the complete HTML response for a dashboard page. Page puts the section navigation and
 * sign-out form around a body, while Bare leaves them out; both pass their content to Document,
 * which sets the response headers and fills the HTML shell. Headers go on the response at once,
 * but the body is written when the returned IResult is executed, so a handler has to return that
 * result.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Squishbox.Services.Dashboard.Markup;

namespace Squishbox.Services.Dashboard.Pages;

/// <summary>The frame of every page: header, navigation, sign-out, and the headers that keep pages private and unframed.</summary>
public static class Layout
{
    /// <summary>
    /// The order here is the order of the links. A Section value without an entry gets no link, and
    /// its page marks none as current.
    /// </summary>
    private static readonly (Section Section, string Title, string Path)[] SECTIONS =
    [
        (Section.Overview, "Overview", DashboardRoutes.ROOT),
        (Section.Events, "Events", DashboardRoutes.EVENTS),
        (Section.Config, "Remote values", DashboardRoutes.CONFIG),
        (Section.Experiments, "Experiments", DashboardRoutes.EXPERIMENTS),
    ];

    public static IResult Page(HttpContext http, Section current, string title, Html body, Html? head = null)
    {
        ArgumentNullException.ThrowIfNull(http);
        var navigation = Html.Join(SECTIONS.Select(s => s.Section == current
            ? Html.Of($"<a href=\"{s.Path}\" aria-current=\"page\">{s.Title}</a>")
            : Html.Of($"<a href=\"{s.Path}\">{s.Title}</a>")));
        // A user without a name claim gets an empty label beside the button; the sign-out form is
        // still shown.
        var who = http.User.FindFirstValue(ClaimTypes.Name) ?? "";
        var header = Html.Of($"""
            <header class="top">
              <a class="brand" href="{DashboardRoutes.ROOT}">Squishbox</a>
              <nav class="sections" aria-label="Sections">{navigation}</nav>
              <form class="sign-out" method="post" action="{DashboardRoutes.SIGN_OUT}">{Token(http)}<span class="muted">{who}</span> <button class="secondary" type="submit">Sign out</button></form>
            </header>
            """);
        return Document(http, title, Html.Of($"{header}<main id=\"main\"><h1>{title}</h1>{body}</main>"), head);
    }

    /// <summary>A page without the navigation: sign-in.</summary>
    public static IResult Bare(HttpContext http, string title, Html body) => Document(http, title, Html.Of($"<main id=\"main\">{body}</main>"), null);

    /// <summary>The hidden anti-forgery field every form that changes something carries.</summary>
    public static Html Token(HttpContext http)
    {
        ArgumentNullException.ThrowIfNull(http);
        // This also stores the matching cookie on the response, so it must run before the body
        // starts. Building all markup before the result is executed keeps that order.
        var tokens = http.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(http);
        return Html.Of($"<input type=\"hidden\" name=\"{tokens.FormFieldName}\" value=\"{tokens.RequestToken}\">");
    }

    /// <summary>
    /// Both callers supply an element with the id "main", which the skip link in the shell targets.
    /// </summary>
    private static IResult Document(HttpContext http, string title, Html content, Html? head)
    {
        var headers = http.Response.Headers;
        headers.CacheControl = "no-store";
        // Whatever is not listed falls back to 'none': a script, an inline style or a stylesheet
        // from another host added to a page would be refused by the browser until this policy
        // names it.
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        headers.XContentTypeOptions = "nosniff";
        // Dashboard URLs carry date ranges and filter values in their query; other origins receive
        // no Referer with them.
        headers["Referrer-Policy"] = "same-origin";
        var page = Html.Of($"""
            <!doctype html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{title} · Squishbox</title>
            <link rel="stylesheet" href="{DashboardRoutes.STYLESHEET}">
            {head}
            </head>
            <body>
            <a class="skip" href="#main">Skip to the content</a>
            {content}
            </body>
            </html>
            """);
        return Results.Content(page.Markup, "text/html; charset=utf-8");
    }
}
