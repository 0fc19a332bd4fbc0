using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Squishbox.Services.Dashboard.Access;

/// <summary>
/// Guards every dashboard page but sign-in: an unsigned request is sent to sign-in (a page) or
/// refused (anything else), and every change must carry the anti-forgery token of a page this
/// operator was shown.
/// </summary>
public sealed class SignInRequired : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(next);
        var http = context.HttpContext;
        var signed = await http.AuthenticateAsync(DashboardRoutes.SCHEME);
        if (!signed.Succeeded)
        {
            return HttpMethods.IsGet(http.Request.Method)
                ? Results.Redirect(DashboardRoutes.SignInFor(http.Request.Path + http.Request.QueryString))
                : Results.Text("Sign in first.", statusCode: StatusCodes.Status401Unauthorized);
        }
        http.User = signed.Principal!;
        if (!HttpMethods.IsGet(http.Request.Method) && !HttpMethods.IsHead(http.Request.Method))
        {
            try
            {
                await http.RequestServices.GetRequiredService<IAntiforgery>().ValidateRequestAsync(http);
            }
            catch (AntiforgeryValidationException)
            {
                return Results.Text("This form has expired or did not come from the dashboard: reload the page and try again.",
                    statusCode: StatusCodes.Status400BadRequest);
            }
        }
        return await next(context);
    }
}
