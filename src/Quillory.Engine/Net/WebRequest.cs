using System.Net;
using Quillory.Engine.Drawing;

namespace Quillory.Engine.Net;

/// <summary>
/// One HTTP GET of a text document or an image, run in the background and polled once per frame:
/// <see cref="IsDone"/> turns true when it has finished, and then exactly one of success,
/// <see cref="IsNetworkError"/> (no answer: refused, timed out, bad address, too large) or
/// <see cref="IsHttpError"/> (an answer with an error status) holds, with <see cref="Error"/> saying
/// what went wrong. Nothing here ever blocks the frame: the work happens off the main thread and the
/// results are only written before <see cref="IsDone"/> is set.
/// </summary>
/// <remarks>
/// Only http and https addresses are fetched. Every request has a connect timeout and a total
/// timeout, and its body is capped (documents and icons are small; anything larger is refused).
/// </remarks>
public sealed class WebRequest : IDisposable
{
    /// <summary>The largest text document accepted.</summary>
    public const long kMaxTextBytes = 256 * 1024;
    /// <summary>The largest image accepted.</summary>
    public const long kMaxImageBytes = 4 * 1024 * 1024;
    /// <summary>The largest image size decoded, per side.</summary>
    public const int kMaxImageSide = 2048;

    /// <summary>Time allowed to open the connection.</summary>
    public static TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(3);
    /// <summary>Time allowed for the whole request, body included.</summary>
    public static TimeSpan TotalTimeout { get; set; } = TimeSpan.FromSeconds(6);

    private static HttpClient? _client;
    private static TimeSpan _clientConnectTimeout;
    private static readonly object ClientLock = new();
    private static readonly List<Task> InFlight = new();

    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _isDone;

    public string Url { get; }
    public bool IsDone => _isDone;
    public bool IsNetworkError { get; private set; }
    public bool IsHttpError { get; private set; }
    /// <summary>The HTTP status of the answer, 0 when none came.</summary>
    public int StatusCode { get; private set; }
    public string Error { get; private set; } = "";
    /// <summary>The document, for a text request that succeeded.</summary>
    public string? Text { get; private set; }
    /// <summary>The decoded picture, for an image request that succeeded.</summary>
    public Pixmap? Image { get; private set; }
    /// <summary>Ends when the request has finished (for tools and tests; the game polls <see cref="IsDone"/>).</summary>
    public Task Completion { get; }

    public bool Succeeded => _isDone && !IsNetworkError && !IsHttpError;

    private WebRequest(string url, bool image, long maxBytes)
    {
        Url = url;
        if (!IsWebAddress(url, out var uri))
        {
            Fail(network: true, "Only http and https addresses can be fetched: " + url);
            Completion = Task.CompletedTask;
            return;
        }
        Completion = Task.Run(() => RunAsync(uri!, image, maxBytes));
        lock (InFlight)
        {
            InFlight.RemoveAll(t => t.IsCompleted);
            InFlight.Add(Completion);
        }
    }

    /// <summary>Starts fetching a text document (UTF-8).</summary>
    public static WebRequest GetText(string url, long maxBytes = kMaxTextBytes) => new(url, false, maxBytes);

    /// <summary>Starts fetching a PNG image.</summary>
    public static WebRequest GetImage(string url, long maxBytes = kMaxImageBytes) => new(url, true, maxBytes);

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        uri = u;
        return true;
    }

    /// <summary>Waits until every request started so far has finished, at most <paramref name="limit"/> (tools and tests).</summary>
    public static bool WaitForAll(TimeSpan limit)
    {
        Task[] pending;
        lock (InFlight) pending = InFlight.Where(t => !t.IsCompleted).ToArray();
        try { return Task.WaitAll(pending, limit); }
        catch (AggregateException) { return true; }
    }

    /// <summary>Stops the request if it is still running; its flags then tell a network error.</summary>
    public void Dispose()
    {
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    private static HttpClient Client()
    {
        lock (ClientLock)
        {
            if (_client != null && _clientConnectTimeout == ConnectTimeout) return _client;
            _client?.Dispose();
            var handler = new SocketsHttpHandler
            {
                ConnectTimeout = ConnectTimeout,
                AllowAutoRedirect = true,
                MaxAutomaticRedirections = 3,
                AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
                PooledConnectionLifetime = TimeSpan.FromMinutes(2),
                UseCookies = false,
            };
            _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
            _client.DefaultRequestHeaders.UserAgent.ParseAdd("Quillory/1.0");
            _clientConnectTimeout = ConnectTimeout;
            return _client;
        }
    }

    private async Task RunAsync(Uri uri, bool image, long maxBytes)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        timeout.CancelAfter(TotalTimeout);
        try
        {
            using var msg = new HttpRequestMessage(HttpMethod.Get, uri);
            using var resp = await Client().SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            StatusCode = (int)resp.StatusCode;
            if (!resp.IsSuccessStatusCode)
            {
                Fail(network: false, $"HTTP {(int)resp.StatusCode} {resp.ReasonPhrase} for {uri}");
                return;
            }
            if (resp.Content.Headers.ContentLength is { } len && len > maxBytes)
            {
                Fail(network: true, $"The answer from {uri} is {len} bytes, more than the {maxBytes} accepted");
                return;
            }
            var bytes = await ReadCappedAsync(resp.Content, maxBytes, timeout.Token).ConfigureAwait(false);
            if (bytes == null)
            {
                Fail(network: true, $"The answer from {uri} is more than the {maxBytes} bytes accepted");
                return;
            }
            if (image)
            {
                if (!PngCodec.TryDecode(bytes, kMaxImageSide, out var pm, out var why))
                {
                    Fail(network: true, $"The image from {uri} could not be read: {why}");
                    return;
                }
                Image = pm;
            }
            else Text = System.Text.Encoding.UTF8.GetString(bytes);
            _isDone = true;
        }
        catch (OperationCanceledException)
        {
            Fail(network: true, _cancel.IsCancellationRequested ? $"The request for {uri} was stopped" : $"The request for {uri} timed out");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request ends as a network error: the game only polls the flags.
            Fail(network: true, $"The request for {uri} failed: {e.Message}");
        }
    }

    /// <summary>The body, or null when it runs past <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, long maxBytes, CancellationToken ct)
    {
        await using var s = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buf = new byte[16 * 1024];
        while (true)
        {
            int n = await s.ReadAsync(buf, ct).ConfigureAwait(false);
            if (n == 0) break;
            if (ms.Length + n > maxBytes) return null;
            ms.Write(buf, 0, n);
        }
        return ms.ToArray();
    }

    private void Fail(bool network, string error)
    {
        IsNetworkError = network;
        IsHttpError = !network;
        Error = error;
        Text = null;
        Image = null;
        _isDone = true;
    }

    /// <summary>Back to the start of a run (tests).</summary>
    public static void ResetStatics()
    {
        ConnectTimeout = TimeSpan.FromSeconds(3);
        TotalTimeout = TimeSpan.FromSeconds(6);
    }
}
