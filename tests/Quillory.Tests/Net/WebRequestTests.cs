/*
 * Runs WebRequest against a LoopbackServer that can serve, stall or send without end, and Browser
 * against a replaced Launch delegate, so no test needs the internet or starts a real browser.
 * Requests return at once and are awaited through Finish, after which their result fields can be
 * checked. Failures arrive as flags and an Error text on the finished request rather than as
 * exceptions. Checker supplies the test pictures, here and in the codec tests.
 */
using System.Diagnostics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Net;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Net;

/// <summary>Text and image requests against a server on this machine, and opening addresses in the browser.</summary>
public class WebRequestTests : EngineTest
{
    private static readonly TimeSpan kBound = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Waits at most kBound, so a request that hangs fails its test with a timeout exception
    /// instead of stalling the run. Completion must also leave IsDone set.
    /// </summary>
    private static async Task<WebRequest> Finish(WebRequest r)
    {
        await r.Completion.WaitAsync(kBound);
        Assert.True(r.IsDone);
        return r;
    }

    /// <summary>
    /// Gives the same pixels on every call, so a test can build the picture again for comparison.
    /// Red and green rise along the axes, blue alternates, and alpha is 0.25 or 0.75, so swapped
    /// channels, shifted rows or lost alpha show up. Pixel (1, 1) of a 6 by 4 picture is (1/6,
    /// 0.25, 0, 0.75).
    /// </summary>
    public static Pixmap Checker(int w, int h)
    {
        var pm = new Pixmap(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pm.SetPixel(x, y, new Colorf(x / (float)w, y / (float)h, (x + y) % 2, 0.25f + 0.5f * ((x * y) % 2)));
        return pm;
    }

    [Fact]
    public async Task A_document_and_an_image_arrive_without_blocking_the_caller()
    {
        using var server = new LoopbackServer();
        var png = PngCodec.Encode(Checker(6, 4));
        server.Serve("/doc.txt", "line one\nline two ünïcode").Serve("/icon.png", png).Stall("/slow");

        var slow = WebRequest.GetText(server.BaseUrl + "/slow");
        Assert.False(slow.IsDone); // handed back at once, still waiting for the server
        var doc = await Finish(WebRequest.GetText(server.BaseUrl + "/doc.txt"));
        Assert.True(doc.Succeeded, doc.Error);
        Assert.Equal((200, "line one\nline two ünïcode", ""), (doc.StatusCode, doc.Text, doc.Error));
        var img = await Finish(WebRequest.GetImage(server.BaseUrl + "/icon.png"));
        Assert.True(img.Succeeded, img.Error);
        Assert.Equal(Checker(6, 4).Pixels, img.Image!.Pixels);
        // Disposing a request that is still waiting must complete it as a network error; otherwise
        // the Finish below would run into its time limit.
        slow.Dispose();
        await Finish(slow);
        Assert.True(slow.IsNetworkError);
    }

    [Fact]
    public async Task A_missing_page_is_an_http_error_with_its_status()
    {
        using var server = new LoopbackServer();
        var r = await Finish(WebRequest.GetText(server.BaseUrl + "/nothing.json"));
        // The server did answer, so this counts as an HTTP error and not a network error, and the
        // status is kept.
        Assert.Equal((true, false, 404), (r.IsHttpError, r.IsNetworkError, r.StatusCode));
        Assert.Contains("404", r.Error);
        Assert.Null(r.Text);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_and_a_closed_port_is_refused()
    {
        using var server = new LoopbackServer();
        server.Stall("/stall");
        // Shortened so that the stalled request gives up long before the 30 seconds Finish allows.
        // The setting is static and so not tied to this one request.
        WebRequest.TotalTimeout = TimeSpan.FromMilliseconds(400);
        var r = await Finish(WebRequest.GetText(server.BaseUrl + "/stall"));
        Assert.True(r.IsNetworkError);
        Assert.Contains("timed out", r.Error);

        // Port 0 lets the system pick a free port. Stopping the listener again leaves a port
        // number on which nothing listens.
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var refused = await Finish(WebRequest.GetText($"http://127.0.0.1:{port}/crosspromo.json"));
        Assert.True(refused.IsNetworkError);
        Assert.NotEmpty(refused.Error);
    }

    [Fact]
    public async Task Bodies_over_the_cap_are_refused_whether_announced_or_not()
    {
        using var server = new LoopbackServer();
        server.Serve("/big", new byte[5000]).Endless("/endless").Serve("/fits", new byte[1000]);
        // The 5000 byte body exceeds the 4096 cap, and the error names that cap. The endless image
        // is stopped by the default cap instead, since no maxBytes is given. A body of exactly
        // maxBytes, 1000 here, is still accepted.
        var big = await Finish(WebRequest.GetText(server.BaseUrl + "/big", maxBytes: 4096));
        Assert.True(big.IsNetworkError);
        Assert.Contains("4096", big.Error);
        var endless = await Finish(WebRequest.GetImage(server.BaseUrl + "/endless"));
        Assert.True(endless.IsNetworkError);
        Assert.Contains("more than", endless.Error);
        Assert.Null(endless.Image);
        Assert.True((await Finish(WebRequest.GetText(server.BaseUrl + "/fits", maxBytes: 1000))).Succeeded);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/crosspromo.json")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/crosspromo.json")]
    [InlineData("")]
    public async Task Only_http_and_https_addresses_are_fetched_or_opened(string url)
    {
        var r = WebRequest.GetText(url);
        Assert.True(r.IsDone); // refused at once, nothing went out
        Assert.True(r.IsNetworkError);
        Assert.Contains("http", r.Error);
        await r.Completion;

        var launched = new List<ProcessStartInfo>();
        Browser.Launch = p => { launched.Add(p); return true; };
        Assert.False(Browser.Open(url));
        Assert.Empty(launched);
    }

    [Fact]
    public void An_address_reaches_the_browser_as_one_argument_without_a_shell()
    {
        var launched = new List<ProcessStartInfo>();
        Browser.Launch = p => { launched.Add(p); return true; };
        // The quote, spaces and semicolon would split or end a command if a shell read them. The
        // address must arrive as a single ArgumentList entry with its spaces escaped.
        Assert.True(Browser.Open("https://example.test/games?id=1&x=\"a b\";rm -rf ~"));
        var p = Assert.Single(launched);
        Assert.False(p.UseShellExecute);
        var arg = Assert.Single(p.ArgumentList);
        Assert.StartsWith("https://example.test/games?id=1&x=", arg);
        Assert.DoesNotContain(" ", arg); // escaped: it stays one address
    }

    [Fact]
    public async Task A_picture_that_is_not_a_png_is_an_error_not_a_crash()
    {
        using var server = new LoopbackServer();
        var png = PngCodec.Encode(Checker(4, 4));
        // One body is no PNG at all; the other starts as a real one but ends halfway. Both
        // downloads succeed, so the failure comes from decoding, and it is still reported through
        // IsNetworkError.
        server.Serve("/text.png", "<html>oops</html>").Serve("/cut.png", png[..(png.Length / 2)]);
        foreach (var path in new[] { "/text.png", "/cut.png" })
        {
            var r = await Finish(WebRequest.GetImage(server.BaseUrl + path));
            Assert.True(r.IsNetworkError, path);
            Assert.Null(r.Image);
            Assert.Contains("could not be read", r.Error);
        }
    }
}
