namespace Tempered.Collector;

/// <summary>The collector's errors as problem documents (RFC 7807), the list of faults an extension of them.</summary>
public static class Problems
{
    public static IResult Of(int status, string title, string detail = null, IDictionary<string, object> extensions = null)
        => TypedResults.Problem(detail: detail, statusCode: status, title: title, extensions: extensions);

    /// <summary>A refused document: the first faults in words under "errors", how many in all under "error_count".</summary>
    public static IResult Faults(int status, string title, ErrorList errors)
        => Of(status, title, errors.count > errors.first.Count ? $"The first {errors.first.Count} of {errors.count} problems." : null,
            new Dictionary<string, object> { ["errors"] = errors.first, ["error_count"] = errors.count });

    public static IResult Fault(int status, string title, string error)
    {
        var errors = new ErrorList();
        errors.Add(error);
        return Faults(status, title, errors);
    }

    /// <summary>The store is busy or gone for now; the answer says when to try again.</summary>
    public static IResult Unavailable(HttpContext context)
    {
        // The reason (a path, a server's message) goes to the collector's log, not to whoever asked.
        context.Response.Headers.RetryAfter = "1";
        return Of(StatusCodes.Status503ServiceUnavailable, "The sessions cannot be reached just now", "Try again shortly.");
    }
}
