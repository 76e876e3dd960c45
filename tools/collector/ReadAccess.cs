using System.Security.Cryptography;
using System.Text;

namespace Tempered.Collector;

/// <summary>One way a reader may prove it is allowed to read the sessions (a bearer token; a signed-in browser).</summary>
public interface IReadCredential
{
    bool Grants(HttpContext context);
}

/// <summary>The read token, sent as "Authorization: Bearer TOKEN".</summary>
public sealed class ReadToken : IReadCredential
{
    private readonly byte[] _hash;

    /// <summary>Whether the token was made up at start (and so must be shown once for anyone to read at all).</summary>
    public readonly bool generated;

    public ReadToken(string token, bool generated)
    {
        if (string.IsNullOrEmpty(token)) throw new ArgumentException("the read token is empty", nameof(token));
        _hash = SHA256.HashData(Encoding.UTF8.GetBytes(token));
        this.generated = generated;
    }

    /// <summary>The token from the option, else from the environment, else a fresh random one.</summary>
    public static (ReadToken credential, string text) From(string option, string environment)
    {
        if (!string.IsNullOrEmpty(option)) return (new ReadToken(option, false), option);
        if (!string.IsNullOrEmpty(environment)) return (new ReadToken(environment, false), environment);
        string made = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return (new ReadToken(made, true), made);
    }

    public bool Grants(HttpContext context) => Matches(context.Request.Headers.Authorization.ToString());

    /// <summary>Compares hashes in fixed time, so the answer's timing says nothing about how much of a guess was right.</summary>
    public bool Matches(string authorization)
    {
        const string scheme = "Bearer ";
        if (authorization == null || !authorization.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return false;
        var offered = SHA256.HashData(Encoding.UTF8.GetBytes(authorization[scheme.Length..].Trim()));
        return CryptographicOperations.FixedTimeEquals(offered, _hash);
    }
}

/// <summary>
/// Reading is for those holding a credential: any registered <see cref="IReadCredential"/> may grant it.
/// Put on every read route, a route group or, through <see cref="UseReadAccess"/>, a path prefix.
/// </summary>
public static class ReadAccess
{
    public static bool IsGranted(HttpContext context)
    {
        foreach (var credential in context.RequestServices.GetServices<IReadCredential>())
            if (credential.Grants(context)) return true;
        return false;
    }

    public static IResult Refusal(HttpContext context)
    {
        context.Response.Headers.WWWAuthenticate = "Bearer";
        return Problems.Of(StatusCodes.Status401Unauthorized, "A read token is needed",
            "Send it as \"Authorization: Bearer TOKEN\".");
    }

    /// <summary>Refuses the routes of this builder (a route, a group) to requests that no credential grants.</summary>
    public static TBuilder RequireReadAccess<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder
        => builder.AddEndpointFilter(async (context, next) =>
            IsGranted(context.HttpContext) ? await next(context) : Refusal(context.HttpContext));

    /// <summary>The same as middleware, for everything under <paramref name="prefix"/> (pages, files) that no route filter covers.</summary>
    public static IApplicationBuilder UseReadAccess(this IApplicationBuilder app, PathString prefix)
        => app.Use(async (context, next) =>
        {
            if (!context.Request.Path.StartsWithSegments(prefix) || IsGranted(context)) await next(context);
            else await Refusal(context).ExecuteAsync(context);
        });
}
