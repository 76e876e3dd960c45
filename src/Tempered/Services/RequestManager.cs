using System.Net.Http.Headers;
using System.Text;

namespace Tempered.Services;

/// <summary>
/// Web requests to the publisher's server. A request runs in the networking layer and never blocks a
/// frame; its end is seen by the per-frame poll, which runs the completion on the main thread. A failed
/// request is logged (with request logging on) and dropped, never retried.
/// </summary>
public sealed class RequestManager : BaseManager
{
    /// <summary>Server base addresses, from the configuration.</summary>
    public static string URL_PROD = "", URL_DEV = "";
    /// <summary>API version, put between the base address and the path.</summary>
    public const int VERSION = 6;
    public static bool DEV_MODE = false;

    public const string LogTag = "[Zendal - Request]";
    /// <summary>Responses larger than this are not read; the request counts as failed.</summary>
    public const int MaxResponseBytes = 1 << 20;

    /// <summary>How long a request may take before it is given up (set from <see cref="GameOptions.requestTimeout"/>).</summary>
    public static TimeSpan timeout = GameOptions.DefaultRequestTimeout;

    /// <summary>The platform's advertising identifier; the desktop has none.</summary>
    public static Func<string> advertisingIdQuery = NoAdvertisingId;
    internal static readonly Func<string> NoAdvertisingId = () => "";

    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(5),
        AllowAutoRedirect = false,
    })
    {
        // Each request carries its own deadline (timeout above).
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public readonly Dictionary<PendingRequest, Action<string>> _requests = new();
    private readonly List<PendingRequest> _done = new();

    protected override void Awake()
    {
        base.Awake();
        URL_PROD = config.urlProd ?? "";
        URL_DEV = config.urlDev ?? "";
        string id = advertisingIdQuery();
        if (!string.IsNullOrEmpty(id))
        {
            var data = orvikManager != null ? orvikManager.dataManager : null;
            if (data != null) data.SetAdvertisingId(id);
        }
    }

    /// <summary>Requests not finished yet.</summary>
    public int pendingCount => _requests.Count;

    /// <summary>
    /// The server address of "analytics/" + <paramref name="path"/>; null when no server is configured or its
    /// address is not an http or https address.
    /// </summary>
    public string GetUrlEmpty(string path, bool production = false)
    {
        string baseUrl = DEV_MODE && !production ? URL_DEV : URL_PROD;
        if (string.IsNullOrWhiteSpace(baseUrl)) return null;
        string url = baseUrl + VERSION + "/analytics/" + path;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return null;
        return url;
    }

    /// <summary>Posts <paramref name="data"/> as JSON; <paramref name="action"/> gets the response text.</summary>
    public PendingRequest SendPost(string uri, string data, Action<string> action)
    {
        byte[] body = Encoding.UTF8.GetBytes(data ?? "");
        var pending = Start("POST", uri, () =>
        {
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            return new HttpRequestMessage(HttpMethod.Post, uri) { Content = content };
        });
        DebugLog("[POST] " + uri + " = " + data);
        return Remember(pending, action);
    }

    public PendingRequest SendGet(string uri, Action<string> action)
    {
        var pending = Start("GET", uri, () => new HttpRequestMessage(HttpMethod.Get, uri));
        DebugLog("[GET] " + uri);
        return Remember(pending, action);
    }

    private PendingRequest Remember(PendingRequest pending, Action<string> action)
    {
        _requests[pending] = action;
        return pending;
    }

    private static PendingRequest Start(string method, string uri, Func<HttpRequestMessage> make)
    {
        var deadline = timeout;
        // The whole exchange, connection set-up included, runs off the main thread.
        var task = Task.Run(() => Exchange(make, deadline));
        return new PendingRequest(method, uri, task);
    }

    private static async Task<RequestOutcome> Exchange(Func<HttpRequestMessage> make, TimeSpan deadline)
    {
        using var cts = new CancellationTokenSource(deadline);
        try
        {
            using var request = make();
            using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new RequestOutcome(null, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > MaxResponseBytes)
                return new RequestOutcome(null, $"response of {response.Content.Headers.ContentLength} bytes is over the {MaxResponseBytes} limit");
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxResponseBytes)
                    return new RequestOutcome(null, $"response is over the {MaxResponseBytes} byte limit");
                buffer.Write(chunk, 0, read);
            }
            return new RequestOutcome(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length), null);
        }
        catch (OperationCanceledException)
        {
            return new RequestOutcome(null, $"no answer within {deadline.TotalSeconds:0.###} s");
        }
        catch (Exception e)
        {
            // Whatever went wrong (refused, reset, bad address) is this request's failure, never the game's.
            return new RequestOutcome(null, e.Message);
        }
    }

    /// <summary>
    /// Runs the HTTP stack once inside this process, so that the first real request (often the session
    /// upload at quit, against a collector that may not be listening) does not pay for loading and
    /// compiling it: one POST to a loopback port that is bound but never listens, so the connection is
    /// refused at once. No socket listens and nothing leaves the machine; no game state is touched. A worker
    /// thread at start-up calls this. Returns whether the stack ran to its refusal.
    /// </summary>
    public static bool WarmUp()
    {
        // Bound but not listening: the port stays ours meanwhile, so no other program can answer on it.
        using var closed = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork,
            System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        closed.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        int port = ((System.Net.IPEndPoint)closed.LocalEndPoint!).Port;
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes("{}"));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        var refused = Exchange(() => new HttpRequestMessage(HttpMethod.Post, $"http://127.0.0.1:{port}/warm-up") { Content = content },
            TimeSpan.FromSeconds(2)).GetAwaiter().GetResult();
        return refused.error != null;
    }

    protected override void Update() => Poll();

    /// <summary>Finishes the requests that are done: logs a failure, or runs the completion with the response.</summary>
    public void Poll()
    {
        if (_requests.Count == 0) return;
        _done.Clear();
        foreach (var pending in _requests.Keys)
            if (pending.isDone) _done.Add(pending);
        foreach (var pending in _done)
        {
            var action = _requests[pending];
            _requests.Remove(pending);
            var outcome = pending.task.Result;
            if (outcome.error != null)
            {
                ErrorLog($"[{pending.method}] {pending.uri} failed: {outcome.error}");
                continue;
            }
            if (action == null) continue;
            try { action(outcome.text); }
            catch (Exception e) { Log.Error($"{LogTag} the completion of {pending.uri} failed: {e}"); }
        }
        _done.Clear();
    }

    /// <summary>
    /// Waits at most <paramref name="limit"/> for the requests in flight (used when the game quits, so the last
    /// session gets out), then finishes those that are done. Returns whether none is left.
    /// </summary>
    public bool WaitForPending(TimeSpan limit)
    {
        if (_requests.Count > 0)
        {
            var tasks = new List<Task>(_requests.Count);
            foreach (var pending in _requests.Keys) tasks.Add(pending.task);
            try { Task.WaitAll(tasks.ToArray(), limit); }
            catch (AggregateException) { }
        }
        Poll();
        return _requests.Count == 0;
    }

    private void DebugLog(string message)
    {
        if (config.HasLogs(ServiceLogs.Requests)) Log.Info(LogTag + " " + message);
    }

    private void ErrorLog(string message)
    {
        if (config.HasLogs(ServiceLogs.Requests)) Log.Error(LogTag + " " + message);
    }
}
