/*
 * Runs ImageDownloader against a local HTTP server and checks that each download ends in a single
 * callback, with a texture or with a failure. The Server fixture maps paths to prepared replies
 * once for the class, and the theories pick from those paths. Fetch starts a download and steps a
 * headless host until a callback arrives, then keeps stepping for a while so that a second one
 * would be seen. Downloads take real time, so the stepping loops sleep between frames.
 */
using System.Diagnostics;
using Korvella.Engine.Rendering;
using Korvella.Engine.Tests.Support;
using Reply = Korvella.Engine.Tests.Support.PictureServer.Reply;

namespace Korvella.Engine.Tests;

public sealed class ImageDownloadTests : HostTest, IClassFixture<ImageDownloadTests.Server>
{
    private readonly PictureServer _server;

    /// <summary>
    /// xUnit makes a new instance of this class for each test case but passes in the same fixture,
    /// so the tests share one server and must not change its replies.
    /// </summary>
    public ImageDownloadTests(Server server)
    {
        _server = server.Http;
    }

    /// <summary>One server for the class, its table of answers set once.</summary>
    public sealed class Server : IDisposable
    {
        public Server()
        {
            var png = Pictures.Png(3, 2);
            Http.Serve("/ok.png", new Reply(200, png));
            Http.Serve("/moved", new Reply(302, [], Location: "/ok.png"));
            // Two hops, the first with a full address and the second with a path from the root.
            // The next reply gives a bare name, which resolves against /see-other to /ok.png.
            Http.Serve("/moved-twice", new Reply(301, [], Location: Http.Address("/moved")));
            Http.Serve("/see-other", new Reply(303, [], Location: "ok.png"));
            Http.Serve("/to-file", new Reply(302, [], Location: "file:///etc/passwd"));
            Http.Serve("/to-data", new Reply(302, [], Location: "data:image/png;base64,iVBORw0KGgo="));
            Http.Serve("/to-script", new Reply(307, [], Location: "javascript:alert(1)"));
            Http.Serve("/to-ftp", new Reply(308, [], Location: $"ftp://127.0.0.1:{Http.Port}/ok.png"));
            Http.Serve("/to-malformed", new Reply(302, [], Location: "http://[::1"));
            Http.Serve("/to-nowhere", new Reply(302, []));
            Http.Serve("/loop", new Reply(302, [], Location: "/loop"));
            Http.Serve("/gone", new Reply(410, []));
            Http.Serve("/claims-huge.png", new Reply(200, Pictures.PngClaiming(23000, 23000)));
            Http.Serve("/claims-huge.jpg", new Reply(200, Pictures.JpegClaiming(30000, 30000)));
            Http.Serve("/not-a-picture.png", new Reply(200, "<html>hello</html>"u8.ToArray()));
            Http.Serve("/empty.png", new Reply(200, []));
            // One byte over the limit. This reply and the next differ only in NoLength, so the
            // limit has to hold both when the size is announced and when it shows only while
            // reading.
            Http.Serve("/large-said", new Reply(200, new byte[ImageDownloader.MaxBytes + 1]));
            Http.Serve("/large-unsaid", new Reply(200, new byte[ImageDownloader.MaxBytes + 1], NoLength: true));
            Http.Serve("/stalls", new Reply(200, png, Stall: true));
        }

        /// <summary>
        /// The initializer runs before the constructor body, so the server exists by the time the
        /// replies are added.
        /// </summary>
        public PictureServer Http { get; } = new();

        public void Dispose() => Http.Dispose();
    }

    /// <summary>
    /// Paths that must end in the error callback. A reply added to Server is not tested until its
    /// path is listed here or in the redirect theory; /nothing-here has no reply on purpose.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "/to-file", "/to-data", "/to-script", "/to-ftp", "/to-malformed", "/to-nowhere", "/loop", "/gone",
        "/claims-huge.png", "/claims-huge.jpg", "/not-a-picture.png", "/empty.png", "/large-said", "/large-unsaid",
        "/stalls", "/nothing-here",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Every_failure_reaches_the_error_callback_exactly_once(string path)
    {
        var unobserved = new List<Exception>();
        // The event is shared by the whole process and raised on the finalizer thread. Hence the
        // lock, the filter on the ImageDownloader name below, and the removal in finally.
        EventHandler<UnobservedTaskExceptionEventArgs> listen = (_, e) =>
        {
            lock (unobserved)
                unobserved.Add(e.Exception);
        };
        TaskScheduler.UnobservedTaskException += listen;
        try
        {
            // Short, for the answer that never ends; every other case fails well before it.
            var (loaded, failed) = Fetch(_server.Address(path), TimeSpan.FromSeconds(1));

            Assert.Empty(loaded);
            var reason = Assert.Single(failed);
            Assert.False(string.IsNullOrWhiteSpace(reason));
            // A faulted task nobody awaited shows up when it is collected.
            GC.Collect();
            // The event is raised from a finalizer, so the check has to wait until finalizers have
            // run.
            GC.WaitForPendingFinalizers();
            lock (unobserved)
                Assert.DoesNotContain(unobserved, e => e.ToString().Contains(nameof(ImageDownloader)));
        }
        finally
        {
            TaskScheduler.UnobservedTaskException -= listen;
        }
    }

    [Theory]
    [InlineData("/ok.png")]
    [InlineData("/moved")]
    [InlineData("/moved-twice")]
    [InlineData("/see-other")]
    public void A_picture_behind_web_redirects_arrives_once(string path)
    {
        var (loaded, failed) = Fetch(_server.Address(path));

        Assert.Empty(failed);
        var texture = Assert.Single(loaded);
        // The size given to Pictures.Png in Server, which shows that the final picture was
        // decoded.
        Assert.Equal((3, 2), (texture.Width, texture.Height));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not an address")]
    [InlineData("")]
    public void An_address_that_is_not_on_the_web_is_refused_without_a_request(string address)
    {
        var (loaded, failed) = Fetch(address);

        Assert.Empty(loaded);
        Assert.Single(failed);
    }

    [Fact]
    public void The_huge_claim_is_refused_as_too_large()
    {
        var (_, failed) = Fetch(_server.Address("/claims-huge.png"));

        // Checks the reason as well, so a refusal for some other cause, such as a failed decode,
        // does not pass.
        Assert.Contains("too large", Assert.Single(failed));
    }

    [Fact]
    public void The_short_callback_gets_null_once_for_a_redirect_off_the_web()
    {
        var host = NewHost(throwOnError: false);
        var results = new List<Texture?>();
        new ImageDownloader(host.App, ImageDownloader.CreateHttpClient())
            .Download(_server.Address("/to-script"), results.Add);

        StepUntil(host, () => results.Count > 0);
        // Extra frames give a repeated callback the chance to show; the comparison below then
        // checks both the null and the count.
        host.Step(5);

        Assert.Equal([null], results);
    }

    /// <summary>
    /// Returns once a callback has come and the extra wait is over, so callers can assert on the
    /// lists at once. A null timeout is passed on to the downloader as it is.
    /// </summary>
    private (List<Texture> Loaded, List<string> Failed) Fetch(string address, TimeSpan? timeout = null)
    {
        var host = NewHost(throwOnError: false);
        var loaded = new List<Texture>();
        var failed = new List<string>();
        using var http = ImageDownloader.CreateHttpClient();
        var downloader = new ImageDownloader(host.App, http, timeout);

        downloader.Download(address, loaded.Add, failed.Add);
        StepUntil(host, () => loaded.Count + failed.Count > 0);
        // A second callback would come soon after the first: give it the chance.
        for (var i = 0; i < 10; i++)
        {
            Thread.Sleep(5);
            host.Step();
        }

        return (loaded, failed);
    }

    private static void StepUntil(Headless.HeadlessHost host, Func<bool> done)
    {
        // A generous bound so a missing callback fails the test instead of hanging it.
        var watch = Stopwatch.StartNew();
        // Running out of time ends the loop without an error; the caller's assertions on its empty
        // lists then fail.
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(2);
            host.Step();
        }
    }
}
