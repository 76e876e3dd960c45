namespace Tempered.Services;

/// <summary>A web request in flight and how it ended: the response text, or the reason it failed.</summary>
public sealed class PendingRequest
{
    public readonly string method;
    public readonly string uri;
    internal readonly Task<RequestOutcome> task;

    internal PendingRequest(string method, string uri, Task<RequestOutcome> task)
    {
        this.method = method; this.uri = uri; this.task = task;
    }

    public bool isDone => task.IsCompleted;
}
