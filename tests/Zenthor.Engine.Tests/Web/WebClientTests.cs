/*
 * Runs WebClient against scripted answers and checks the WebRequest it hands back. Get or
 * GetTexture starts a request, Route picks the server's answer by path, and the result shows on
 * the request when Pump runs the main-thread queue, so a test must pump before it reads Error,
 * Text, Texture or StatusCode. Every test has its own server, client and queue, which is why
 * request counts start from zero.
 */
using System.Diagnostics;
using Zenthor.Testing;

namespace Zenthor.Engine.Tests.Web;

/// <summary>
/// The web client against a real HTTP server on the loopback interface: ordinary answers and
/// the hostile ones a server out on the internet can give. Each failure must come back as a
/// finished request with a reason, on the main-thread queue, never as a crash or a hang.
/// </summary>
public sealed class WebClientTests : IDisposable
{
    // Only the endless body waits out its deadline; the others get the game's own, so a busy
    // machine cannot turn a redirect loop into a time-out.
    private static readonly WebLimits Quick = new() { Timeout = TimeSpan.FromSeconds(1.5) };

    private readonly MainThreadQueue _mainThread = new();
    private readonly Log _log = new(new MemoryLogSink());
    /// <summary>
    /// Route has to be static, as a field initialiser cannot refer to an instance method.
    /// </summary>
    private readonly LoopbackHttpServer _server = new(Route);
    private readonly WebClient _web;

    /// <summary>
    /// Field initialisers run before the constructor body, so the queue already exists when the
    /// client takes it.
    /// </summary>
    public WebClientTests() => _web = new WebClient(_mainThread, new WebLimits());

    /// <summary>
    /// Eight pixels of four bytes. The second row has alphas of 40, 80, 120 and 160, so a decoder
    /// that dropped alpha or multiplied the colours by it would be caught.
    /// </summary>
    private static readonly byte[] Picture4x2Rgba =
    [
        255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255,
        10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150, 160,
    ];

    /// <summary>
    /// Must stay below the pixel array: static fields are initialised in the order they are
    /// written, and this one reads the other.
    /// </summary>
    private static readonly byte[] Picture = PngWriter.Rgba(4, 2, Picture4x2Rgba);

    /// <summary>
    /// Maps a path to a fixed answer, with 404 for a path it does not know. In /latin1 the byte
    /// 0xE9 at offset 3 is followed by 0x22, which cannot continue a UTF-8 sequence. /hop2
    /// redirects to hop3 without a leading slash, so the client has to resolve it against the
    /// current address.
    /// </summary>
    private static LoopbackResponse Route(string path) => path switch
    {
        "/text" => LoopbackResponse.Text("{\"title\":\"ünïcode\"}"),
        "/missing" => LoopbackResponse.Error(404, "Not Found"),
        "/broken" => LoopbackResponse.Error(500, "Internal Server Error"),
        "/latin1" => LoopbackResponse.Bytes([0x7B, 0x22, 0x74, 0xE9, 0x22, 0x7D], "application/json"),
        "/big-declared" => LoopbackResponse.Text(new string('x', 2 * 1024 * 1024)),
        "/big-undeclared" => LoopbackResponse.Endless("application/json", 64 * 1024, TimeSpan.Zero),
        "/slow" => LoopbackResponse.Endless("application/json", 1, TimeSpan.FromMilliseconds(50)),
        "/loop-a" => LoopbackResponse.Redirect("/loop-b"),
        "/loop-b" => LoopbackResponse.Redirect("/loop-a"),
        "/hop1" => LoopbackResponse.Redirect("/hop2"),
        "/hop2" => LoopbackResponse.Redirect("hop3"),
        "/hop3" => LoopbackResponse.Redirect("/text"),
        "/to-file" => LoopbackResponse.Redirect("file:///etc/passwd"),
        "/to-script" => LoopbackResponse.Redirect("javascript:alert(1)"),
        "/no-location" => new LoopbackResponse { Status = 302, Reason = "Found" },
        "/escape-reason" => LoopbackResponse.Error(500, "Bad\u001b[2J\u001b]0;owned\u0007 news"),
        "/to-remote-http" => LoopbackResponse.Redirect("http://zenthor.invalid/CrosPromo/Quarn/Tarvel"),
        "/to-remote-https" => LoopbackResponse.Redirect("https://zenthor.invalid/CrosPromo/Quarn/Tarvel"),
        "/picture.png" => LoopbackResponse.Bytes(Picture, "image/png"),
        "/wide.png" => LoopbackResponse.Bytes(PngWriter.Solid(2000, 10, 200, 100, 50), "image/png"),
        "/huge-claim.png" => LoopbackResponse.EndlessAfter(PngWriter.HeaderOnly(60000, 60000), "image/png"),
        "/truncated.png" => LoopbackResponse.Bytes(Picture[..(Picture.Length / 2)], "image/png"),
        "/not-a-picture.png" => LoopbackResponse.Text("<html>hello</html>", "text/html"),
        "/big-picture.png" => LoopbackResponse.Bytes(new byte[5 * 1024 * 1024], "image/png"),
        _ => LoopbackResponse.Error(404, "Not Found"),
    };

    /// <summary>
    /// /hop1 passes through /hop2 and /hop3 to /text, three redirects, which is the most the client
    /// follows.
    /// </summary>
    [Theory]
    [InlineData("/text", 200)]
    [InlineData("/hop1", 200)]
    public void Text_arrives_decoded_on_the_main_thread_queue(string path, int status)
    {
        var request = _web.Get(_server.BaseUrl + path);

        // Holds however fast the server answers, because the request is finished from the queue
        // and nothing has run it yet.
        Assert.False(request.IsDone);
        Pump(request);
        Assert.Null(request.Error);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("{\"title\":\"ünïcode\"}", request.Text);
        Assert.Equal(0, _web.InFlight);
    }

    [Theory]
    [InlineData("/missing", "HTTP 404 Not Found", 404)]
    [InlineData("/broken", "HTTP 500 Internal Server Error", 500)]
    [InlineData("/latin1", "not UTF-8 text (bad byte at offset 3)", 200)]
    [InlineData("/big-declared", "response too large: 2097152 bytes (limit 1048576)", 200)]
    [InlineData("/big-undeclared", "response too large: more than 1048576 bytes", 200)]
    [InlineData("/loop-a", "too many redirects (more than 3)", 302)]
    [InlineData("/to-file", "a redirect to a file: URL is not followed", 302)]
    [InlineData("/to-script", "a redirect to a javascript: URL is not followed", 302)]
    [InlineData("/no-location", "a redirect without a Location", 302)]
    public void A_hostile_or_failed_answer_is_a_finished_request_with_a_reason(string path, string reason, int status)
    {
        var request = _web.Get(_server.BaseUrl + path);

        Pump(request);
        Assert.NotNull(request.Error);
        Assert.Contains(reason, request.Error, StringComparison.Ordinal);
        // The status of the last answer is kept although the request failed: 200 for a body that
        // was too large or badly encoded, 302 for a redirect that was not followed.
        Assert.Equal(status, request.StatusCode);
        // A failure leaves the text empty, not null and not the part that had arrived.
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void A_reason_phrase_with_escape_codes_comes_back_as_printable_text()
    {
        var request = _web.Get(_server.BaseUrl + "/escape-reason");

        Pump(request);
        // The escape and bell characters become the visible text \x1B and \x07, so the message can
        // be shown in a terminal without being obeyed; the printable characters round them stay.
        Assert.Equal("HTTP 500 Bad\\x1B[2J\\x1B]0;owned\\x07 news", request.Error);
    }

    [Theory]
    [InlineData("/to-remote-http", false, "a redirect to plain http off this machine is not followed: \"http://zenthor.invalid/CrosPromo/Quarn/Tarvel\"")]
    [InlineData("/hop1", true, null)]
    public void Where_plain_http_is_kept_to_this_machine_every_redirect_is_held_to_it(string path, bool arrives, string? reason)
    {
        // The second case shows that the restriction still lets redirects on the loopback address
        // through, up to the usual three.
        var request = _web.Get(_server.BaseUrl + path, plainHttpOnlyOnLoopback: true);

        Pump(request);
        Assert.Equal(reason, request.Error);
        Assert.Equal(arrives, request.Text.Length > 0);
        Assert.DoesNotContain(_server.Requests, r => r.Contains("Tarvel", StringComparison.Ordinal));
    }

    [Fact]
    public void Where_plain_http_is_kept_to_this_machine_a_first_address_elsewhere_is_refused_without_a_connection()
    {
        // The .invalid ending is reserved and never resolves, so a connection attempt would give a
        // different error from the one expected.
        var request = _web.Get("http://zenthor.invalid/CrosPromo/Quarn/Tarvel", plainHttpOnlyOnLoopback: true);

        Pump(request);
        Assert.Equal("plain http is used only on this machine: \"http://zenthor.invalid/CrosPromo/Quarn/Tarvel\"", request.Error);
        // 0 means that no answer was received.
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void An_endless_slow_body_times_out_at_the_deadline()
    {
        // This client shares the test's queue, so Pump can finish its request too.
        using var quick = new WebClient(_mainThread, Quick);
        // One byte every 50 ms is about 30 bytes in 1.5 s, far below the size limit, so the
        // deadline is what ends it.
        var request = quick.Get(_server.BaseUrl + "/slow");

        Pump(request);
        Assert.Contains("timed out after 1.5 s", request.Error, StringComparison.Ordinal);
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void A_redirect_loop_is_followed_three_times_and_no_more()
    {
        Pump(_web.Get(_server.BaseUrl + "/loop-a"));

        // The first request and three followed redirects make four; the redirect in the fourth
        // answer is the one refused.
        Assert.Equal(["/loop-a", "/loop-b", "/loop-a", "/loop-b"], _server.Requests);
    }

    [Fact]
    public void An_oversized_body_is_cut_off_while_it_arrives()
    {
        // No length is declared, so the limit can be kept only by counting bytes as they come.
        Pump(_web.Get(_server.BaseUrl + "/big-undeclared"));

        // The server would send for ever; the client stops reading just past its 1 MB cap.
        // Socket buffers let a little more out of the server before it notices.
        Assert.InRange(_server.BytesSent, 1024 * 1024, 16 * 1024 * 1024);
    }

    /// <summary>
    /// An absolute address is not enough: on Unix .NET reads a path with a leading slash as a file:
    /// address, so the scheme has to be checked as well.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/relative/feed.json")]
    [InlineData("ftp://127.0.0.1/feed.json")]
    [InlineData("")]
    public void A_url_that_is_not_absolute_http_is_refused_without_a_connection(string url)
    {
        var request = _web.Get(url);

        Pump(request);
        Assert.StartsWith("not an absolute http or https URL", request.Error, StringComparison.Ordinal);
        Assert.Equal(0, _server.RequestCount);
    }

    [Fact]
    public void A_closed_port_fails_with_the_connection_error()
    {
        // Port 0 asks the system for a free port. Its number is read while the listener runs, and
        // stopping the listener leaves a port where nothing answers.
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var request = _web.Get($"http://127.0.0.1:{port}/feed");

        Pump(request);
        Assert.NotNull(request.Error);
        Assert.Equal(0, request.StatusCode);
        // The attempt must fail by itself and not by waiting out the deadline.
        Assert.DoesNotContain("timed out", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_picture_arrives_as_a_decoded_streamed_texture()
    {
        var request = _web.GetTexture(_server.BaseUrl + "/picture.png");

        Pump(request);
        Assert.Null(request.Error);
        var texture = Assert.IsType<Texture2D>(request.Texture);
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.True(texture.Streamed);
        Assert.Equal(Picture4x2Rgba, texture.Pixels);
    }

    [Fact]
    public void A_picture_larger_than_the_texture_limit_is_shrunk_before_it_arrives()
    {
        var request = _web.GetTexture(_server.BaseUrl + "/wide.png");

        Pump(request);
        Assert.Null(request.Error);
        // 2000×10 is brought down to a quarter; the height of 2.5 becomes 2.
        Assert.Equal((500, 2), (request.Texture!.Width, request.Texture.Height));
        // A picture of one colour keeps that colour however its pixels are averaged, so the check
        // does not depend on the filter.
        Assert.Equal([200, 100, 50, 255], request.Texture.Pixels[..4]);
    }

    [Theory]
    // Refused from the first bytes: the rest, sent for ever, is never read.
    [InlineData("/huge-claim.png", "its header claims 60000×60000 pixels, the most allowed is 2048×2048")]
    [InlineData("/truncated.png", "damaged")]
    [InlineData("/not-a-picture.png", "not a PNG or JPEG image")]
    [InlineData("/big-picture.png", "response too large: 5242880 bytes (limit 4194304)")]
    [InlineData("/missing", "HTTP 404 Not Found")]
    public void A_bad_picture_yields_the_placeholder_and_a_reason(string path, string reason)
    {
        var request = _web.GetTexture(_server.BaseUrl + path);

        Pump(request);
        Assert.Contains(reason, request.Error, StringComparison.Ordinal);
        // The texture is the client's own placeholder object, so a caller has something to draw
        // even after a failure.
        Assert.Same(_web.Placeholder, request.Texture);
    }

    [Fact]
    public void Many_requests_at_once_each_finish_once()
    {
        var requests = new List<WebRequest>();
        for (var i = 0; i < 24; i++)
        {
            // The remainder of i by 3 picks a picture, a text or a missing page, so 24 requests
            // give eight of each.
            requests.Add(i % 3 == 0 ? _web.GetTexture(_server.BaseUrl + "/picture.png") : _web.Get(_server.BaseUrl + (i % 3 == 1 ? "/text" : "/missing")));
        }

        foreach (var request in requests)
        {
            // Running the queue for one request can finish others as well, so later calls may
            // return at once.
            Pump(request);
        }

        Assert.Equal(24, _web.Started);
        Assert.Equal(0, _web.InFlight);
        // Exactly eight also proves that the text requests carry no texture, and the next line
        // that the pictures carry no text.
        Assert.Equal(8, requests.Count(r => r.Error is null && r.Texture is not null));
        Assert.Equal(8, requests.Count(r => r.Error is null && r.Text.Length > 0));
        Assert.Equal(8, requests.Count(r => r.StatusCode == 404));
    }

    /// <summary>Runs the main-thread queue as the frame loop would until the request is done; fails after a generous bound.</summary>
    private void Pump(WebRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            // Turns a request that never ends into a failed test that names its address, where the
            // loop would otherwise hang the run.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"{request.Url} never finished");
            // Gives the network work time to post its result; the request then becomes done on
            // this thread, inside RunAll.
            Thread.Sleep(2);
            _mainThread.RunAll(_log);
        }
    }

    public void Dispose()
    {
        // The client goes first, while the server it talks to is still there.
        _web.Dispose();
        _server.Dispose();
        _log.Dispose();
    }
}
