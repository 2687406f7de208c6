/*
 * Accepts local TCP connections in the background and gives each one a single canned HTTP reply,
 * so client code can be tested against success, errors, hangs and endless downloads. The
 * constructor starts listening at once; routes are added afterwards with chainable calls and must
 * be in place before their path is requested. Every connection gets its own task, which reads the
 * request head, looks up the route and answers. Handlers share the routes and the path list under
 * locks, and disposal cancels one token that ends all waiting work.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillory.Tests.Net;

/// <summary>
/// A small HTTP server on 127.0.0.1 at a free port, for tests: each path answers with a fixed
/// status and body, stalls (accepts and never answers), or streams more bytes than it announced.
/// Unknown paths answer 404.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public enum Kind { Body, Stall, Endless }

    private sealed record Route(Kind Kind, int Status, byte[] Body);

    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only after the listener
    /// has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, Route> _routes = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _open = new();
    /// <summary>
    /// Changed by several handler tasks at once, hence the atomic increment and the volatile read.
    /// </summary>
    private int _requests;

    public LoopbackServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    /// <summary>Requests received so far.</summary>
    public int Requests => Volatile.Read(ref _requests);
    /// <summary>Paths asked for, in order.</summary>
    public List<string> Paths { get; } = new();

    public LoopbackServer Serve(string path, string text, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(text), status);

    public LoopbackServer Serve(string path, byte[] body, int status = 200)
    {
        // Serving the same path again replaces its earlier answer.
        lock (_routes) _routes[path] = new Route(Kind.Body, status, body);
        return this;
    }

    public LoopbackServer Stall(string path)
    {
        // The status and body are placeholders, since a stalled route sends nothing.
        lock (_routes) _routes[path] = new Route(Kind.Stall, 0, []);
        return this;
    }

    /// <summary>Answers 200 without a length and keeps sending bytes until the client goes away.</summary>
    public LoopbackServer Endless(string path)
    {
        lock (_routes) _routes[path] = new Route(Kind.Endless, 200, []);
        return this;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Kept so that disposal can close connections whose handlers are still waiting.
            lock (_open) _open.Add(c);
            _ = Task.Run(() => Handle(c));
        }
    }

    private async Task Handle(TcpClient c)
    {
        try
        {
            var s = c.GetStream();
            var head = new StringBuilder();
            var buf = new byte[1];
            // Reads one byte at a time up to the blank line that ends the head, so nothing beyond
            // it is consumed. A request body is not read.
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                if (await s.ReadAsync(buf, _stop.Token) == 0) return;
                head.Append((char)buf[0]);
            }
            // The second word of the request line is the path: "GET /a HTTP/1.1" gives "/a".
            var path = head.ToString().Split(' ') is { Length: > 1 } parts ? parts[1] : "/";
            // Counted before the route is looked up, so stalled and unknown paths are included.
            Interlocked.Increment(ref _requests);
            lock (Paths) Paths.Add(path);
            Route? r;
            lock (_routes) _routes.TryGetValue(path, out r);
            r ??= new Route(Kind.Body, 404, Encoding.UTF8.GetBytes("not here"));
            switch (r.Kind)
            {
                case Kind.Stall:
                    // Holds the connection open in silence until the server is disposed.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                case Kind.Endless:
                    await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n"), _stop.Token);
                    var chunk = new byte[64 * 1024];
                    while (!_stop.IsCancellationRequested) await s.WriteAsync(chunk, _stop.Token);
                    return;
                default:
                    var reason = r.Status == 200 ? "OK" : r.Status == 404 ? "Not Found" : "Error";
                    // The length is the exact byte count of the body, so the client can tell when
                    // the reply is complete.
                    await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {r.Status} {reason}\r\nContent-Length: {r.Body.Length}\r\nConnection: close\r\n\r\n"), _stop.Token);
                    await s.WriteAsync(r.Body, _stop.Token);
                    await s.FlushAsync(_stop.Token);
                    return;
            }
        }
        catch (Exception)
        {
            // The client went away or the server stopped.
        }
        finally
        {
            c.Dispose();
        }
    }

    public void Dispose()
    {
        // Cancelled first, so the loop and the handlers are told to end before their sockets are
        // closed.
        _stop.Cancel();
        _listener.Stop();
        lock (_open) foreach (var c in _open) c.Dispose();
    }
}
