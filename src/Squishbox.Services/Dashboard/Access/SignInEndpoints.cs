/*
 * Shows the sign-in form, checks what it posts, and starts or ends the session under the
 * dashboard's scheme. A post passes three checks in order: the anti-forgery token, the name, then
 * the secret. The first that fails shows the form again with its message and a 400 or 401 status.
 * The return path travels through the form as a hidden field, so it goes through SafeReturn both
 * when the form is written and again before the redirect.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Squishbox.Services.Dashboard.Markup;
using Squishbox.Services.Dashboard.Pages;

namespace Squishbox.Services.Dashboard.Access;

/// <summary>Sign-in with a name (the author of the operator's changes) and the password or admin token; sign-out.</summary>
public static class SignInEndpoints
{
    private const int MAX_NAME_LENGTH = 60;

    /// <summary>
    /// Sign-in is mapped on the outer builder because it must be reachable without a session;
    /// SignInAsync therefore validates the anti-forgery token itself.
    /// </summary>
    public static void Map(IEndpointRouteBuilder routes, RouteGroupBuilder signed)
    {
        routes.MapGet(DashboardRoutes.SIGN_IN, (HttpContext http, string? @return) => Form(http, @return, null));
        routes.MapPost(DashboardRoutes.SIGN_IN, SignInAsync);
        signed.MapPost("/sign-out", async (HttpContext http) =>
        {
            await http.SignOutAsync(DashboardRoutes.SCHEME);
            return Results.Redirect(DashboardRoutes.SIGN_IN);
        });
    }

    private static async Task<IResult> SignInAsync(HttpContext http, DashboardSecrets secrets, IAntiforgery antiforgery)
    {
        try
        {
            await antiforgery.ValidateRequestAsync(http);
        }
        catch (AntiforgeryValidationException)
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            // The posted fields have not been read yet, so the return path is not carried over
            // into the new form.
            return Form(http, null, "The sign-in form expired: please try again.");
        }
        var form = await http.Request.ReadFormAsync();
        var name = form["name"].ToString().Trim();
        var returnPath = form["return"].ToString();
        // The name is already trimmed, so one made only of spaces counts as empty; 60 characters
        // pass and 61 do not. The form's required and maxlength attributes bind only a browser,
        // hence the check here.
        if (name.Length == 0 || name.Length > MAX_NAME_LENGTH)
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            return Form(http, returnPath, $"Enter your name (up to {MAX_NAME_LENGTH} characters): it is recorded as the author of your changes.");
        }
        if (!secrets.Accepts(form["secret"].ToString()))
        {
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return Form(http, returnPath, "That password or token is not right.");
        }
        // Passing the scheme as authentication type makes the identity count as authenticated,
        // which SignInAsync demands by default. The name is its only claim, so a session does not
        // show whether the password or the admin token opened it.
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.Name, name)], DashboardRoutes.SCHEME);
        await http.SignInAsync(DashboardRoutes.SCHEME, new ClaimsPrincipal(identity));
        return Results.Redirect(DashboardRoutes.SafeReturn(returnPath));
    }

    private static IResult Form(HttpContext http, string? returnPath, string? error)
    {
        var notice = error is null ? Html.Empty : Html.Of($"<p class=\"notice error\" role=\"alert\">{error}</p>");
        return Layout.Bare(http, "Sign in", Html.Of($"""
            <div class="card sign-in">
              <h1>Squishbox dashboard</h1>
              {notice}
              <form method="post" action="{DashboardRoutes.SIGN_IN}">
                {Layout.Token(http)}
                <input type="hidden" name="return" value="{DashboardRoutes.SafeReturn(returnPath)}">
                <label>Your name <input name="name" autocomplete="username" required maxlength="{MAX_NAME_LENGTH}" autofocus></label>
                <label>Password or admin token <input name="secret" type="password" autocomplete="current-password" required></label>
                <button type="submit">Sign in</button>
              </form>
            </div>
            """));
    }
}
