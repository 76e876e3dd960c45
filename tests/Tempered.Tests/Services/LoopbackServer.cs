/*
 * Accepts connections in a background loop and serves each in its own task: read one request,
 * record it, answer according to reply, close. The test thread reads the recorded requests through
 * received while those tasks add to the list, so both sides lock it. The reply is chosen in the
 * constructor and stays the same for the life of the server. Dispose cancels the shared token,
 * which ends the loop and releases connections that are being held open.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tempered.Tests.Services;

/// <summary>
/// A tiny HTTP server on a free loopback port that records every request it gets and answers as told:
/// 200, 500 with a huge body, 200 with a huge body, or never (it holds the connection open).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public enum Reply { Ok, ServerErrorHugeBody, OkHugeBody, Hang }

    public sealed record Received(string method, string path, Dictionary<string, string> headers, string body);

    /// <summary>
    /// 4 shifted left by 20 bits is 4,194,304 bytes, or 4 MiB.
    /// </summary>
    public const int HugeBodyBytes = 4 << 20;

    /// <summary>
    /// Port 0 lets the system choose a free port; the real number can be read once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Received> _received = new();
    private readonly Task _loop;
    public readonly Reply reply;

    public int port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    /// <summary>
    /// Ends in "/v" because the game appends the rest of the path, starting with the version digit.
    /// </summary>
    public string baseUrl => $"http://127.0.0.1:{port}/v";

    public LoopbackServer(Reply reply = Reply.Ok)
    {
        this.reply = reply;
        _listener.Start();
        // Runs after the listener has started and reply is set, as the loop depends on both.
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>A loopback port nothing listens on (a refused connection).</summary>
    public static int ClosedPort()
    {
        // Binding finds a free port number, and stopping the listener gives it up again, so a
        // connection to it is refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    /// <summary>
    /// Returns a copy taken under the lock, so callers can count and index it while requests keep
    /// arriving.
    /// </summary>
    public IReadOnlyList<Received> received { get { lock (_received) return _received.ToArray(); } }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which is the
            // normal way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a connection held open by Hang does not keep the next one from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request == null) return;
            // Recorded before the answer is written, so requests that get an error or no answer
            // are visible to tests too.
            lock (_received) _received.Add(request);
            switch (reply)
            {
                case Reply.Hang:
                    // Ends only when the server is disposed: the cancelled delay throws, the catch
                    // below swallows it, and the connection is closed.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                case Reply.Ok:
                    await Write(stream, 200, "OK", Encoding.UTF8.GetBytes("{\"stored\":true}"));
                    return;
                case Reply.ServerErrorHugeBody:
                    await Write(stream, 500, "Internal Server Error", new byte[HugeBodyBytes]);
                    return;
                case Reply.OkHugeBody:
                    await Write(stream, 200, "OK", new byte[HugeBodyBytes]);
                    return;
            }
        }
        catch (Exception) { /* the client went away, or the server stops */ }
    }

    private static async Task Write(NetworkStream stream, int code, string reason, byte[] body)
    {
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {code} {reason}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(head);
        await stream.WriteAsync(body);
    }

    private static async Task<Received> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            // Reads a single byte at a time so that the loop stops exactly behind the blank line
            // and takes nothing of the body. A connection closed before that yields null and is
            // not recorded.
            int n = await stream.ReadAsync(one);
            if (n == 0) return null;
            buffer.Add(one[0]);
            int c = buffer.Count;
            if (c >= 4 && buffer[c - 4] == '\r' && buffer[c - 3] == '\n' && buffer[c - 2] == '\r' && buffer[c - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // A request without a Content-Length header is recorded with an empty body.
        int length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            // One read may return just part of the body, so the loop goes on until the announced
            // length is reached. If the client closes early, the part that arrived is kept.
            int n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) break;
            read += n;
        }
        return new Received(first[0], first[1], headers, Encoding.UTF8.GetString(body, 0, read));
    }

    public void Dispose()
    {
        // Cancelling comes first so that the pending accept and any held connection let go; the
        // wait for the loop is then limited to two seconds.
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(2000); } catch (AggregateException) { }
    }
}
