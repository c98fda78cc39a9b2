using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Brawnix.Services;
using Brawnix.Tests.Platform;

namespace Brawnix.Tests.Services;

/// <summary>The cross-promotion download against a small HTTP server of the test's own on 127.0.0.1:
/// each refusal leaves no picture and one log line.</summary>
public class PromotionImageTests
{
    /// <summary>A 1 × 1 PNG.</summary>
    static readonly byte[] TinyPng = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");

    /// <summary>The same PNG with its header claiming <paramref name="side"/> × <paramref name="side"/> pixels.</summary>
    static byte[] PngClaiming(int side)
    {
        var bytes = (byte[])TinyPng.Clone();
        for (int i = 0; i < 4; i++)
        {
            bytes[16 + i] = (byte)(side >> (24 - 8 * i));
            bytes[20 + i] = (byte)(side >> (24 - 8 * i));
        }
        return bytes;
    }

    /// <summary>Answers each request by its path; runs until disposed.</summary>
    internal sealed class Server : IDisposable
    {
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();
        public readonly Func<string, Stream, Task> answer;
        public string Root => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

        public Server(Func<string, Stream, Task> answer)
        {
            this.answer = answer;
            listener.Start();
            _ = Task.Run(Accept);
        }

        async Task Accept()
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient c;
                try { c = await listener.AcceptTcpClientAsync(stop.Token); }
                catch (Exception) { return; }
                _ = Task.Run(async () =>
                {
                    using var client = c;
                    try
                    {
                        var stream = client.GetStream();
                        var head = new StringBuilder();
                        var one = new byte[1];
                        while (!head.ToString().EndsWith("\r\n\r\n") && await stream.ReadAsync(one) == 1) head.Append((char)one[0]);
                        string path = head.ToString().Split(' ')[1];
                        await answer(path, stream);
                    }
                    catch (Exception) { }   // the client went away
                });
            }
        }

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
        }
    }

    static Task Send(Stream s, string text) => s.WriteAsync(Encoding.ASCII.GetBytes(text)).AsTask();

    static async Task Ok(Stream s, byte[] body)
    {
        await Send(s, $"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await s.WriteAsync(body);
    }

    static Task Redirect(Stream s, string to) => Send(s, $"HTTP/1.1 302 Found\r\nLocation: {to}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

    internal static async Task Answer(string path, Stream s)
    {
        switch (path)
        {
            case "/tiny.png": await Ok(s, TinyPng); break;
            case "/huge-header.png": await Ok(s, PngClaiming(50_000)); break;
            case "/just-over.png": await Ok(s, PngClaiming(2049)); break;
            case "/junk.png": await Ok(s, Encoding.ASCII.GetBytes("<html>not a picture</html>")); break;
            case var p when p.StartsWith("/hop"):
                // /hopN redirects N more times, then to the picture
                int n = int.Parse(p[4..]);
                await Redirect(s, n == 1 ? "/tiny.png" : "/hop" + (n - 1));
                break;
            case "/to-file": await Redirect(s, "file:///etc/passwd"); break;
            case "/to-https": await Redirect(s, "https://127.0.0.1:1/tiny.png"); break;
            case "/big-length":
                await Send(s, $"HTTP/1.1 200 OK\r\nContent-Length: {3 * 1024 * 1024}\r\nConnection: close\r\n\r\n");
                await s.WriteAsync(new byte[3 * 1024 * 1024]);
                break;
            case "/big-chunked":
                // no length: the answer just keeps coming, 64 KB a chunk, 3 MB in all
                await Send(s, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n");
                var chunk = new byte[64 * 1024];
                for (int i = 0; i < 48; i++)
                {
                    await Send(s, chunk.Length.ToString("x") + "\r\n");
                    await s.WriteAsync(chunk);
                    await Send(s, "\r\n");
                }
                await Send(s, "0\r\n\r\n");
                break;
            case "/drip":
                // a byte every 100 ms: the whole answer would take 20 s
                await Send(s, "HTTP/1.1 200 OK\r\nContent-Length: 200\r\nConnection: close\r\n\r\n");
                for (int i = 0; i < 200; i++) { await s.WriteAsync(new byte[] { 0 }); await s.FlushAsync(); await Task.Delay(100); }
                break;
            default: await Send(s, "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"); break;
        }
    }

    [Fact]
    public async Task A_small_picture_arrives_decoded_even_after_three_redirects()
    {
        using var server = new Server(Answer);
        var picture = await new PromotionImage().Download(server.Root + "/hop3");
        Assert.NotNull(picture);
        Assert.Equal((1, 1, 4), (picture!.Width, picture.Height, picture.Rgba.Length));
    }

    [Theory]
    [InlineData("/hop4", "more than 3 redirects")]
    [InlineData("/to-file", "redirect from http to file")]
    [InlineData("/to-https", "redirect from http to https")]
    [InlineData("/big-length", "over the 2097152-byte limit")]
    [InlineData("/big-chunked", "over the 2097152-byte limit")]
    [InlineData("/huge-header.png", "50000 × 50000 is over 2048 × 2048")]
    [InlineData("/just-over.png", "2049 × 2049 is over 2048 × 2048")]
    [InlineData("/junk.png", "not a picture")]
    [InlineData("/missing", "answered 404")]
    public async Task Unsafe_or_oversized_answers_give_no_picture(string path, string why)
    {
        using var server = new Server(Answer);
        using var log = new LogCapture();
        Assert.Null(await new PromotionImage().Download(server.Root + path));
        Assert.Equal(1, log.Count("promotion image:", why));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData(@"\\server\share\a.png")]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public async Task Only_web_addresses_are_fetched(string address)
    {
        using var log = new LogCapture();
        Assert.Null(await new PromotionImage().Download(address));
        Assert.Equal(1, log.Count("promotion image: refused, not an http or https address"));
    }

    [Fact]
    public async Task A_server_dripping_a_byte_every_100_ms_is_given_up_after_five_seconds()
    {
        using var server = new Server(Answer);
        using var log = new LogCapture();
        var clock = Stopwatch.StartNew();
        Assert.Null(await new PromotionImage().Download(server.Root + "/drip"));
        Assert.InRange(clock.Elapsed.TotalSeconds, 4.5, 8);
        Assert.Equal(1, log.Count("promotion image: not downloaded within 5 s"));
    }
}

/// <summary>The picture named by the remote configuration, fetched at start and opened on a click.</summary>
[Collection("Engine")]
public class PromotionStartTests
{
    /// <summary>A bridge whose remote configuration in <paramref name="dataDir"/> names a picture on
    /// <paramref name="server"/> and a link, with an opener that records what it was asked to open.</summary>
    internal static (PlumoBridge bridge, List<string> opened) BridgeWithPicture(string dataDir, PromotionImageTests.Server server, string moreConfig = "")
    {
        File.WriteAllText(Path.Combine(dataDir, RemoteConfig.FileName),
            $"{{{moreConfig}\"crosspromotion_url_game\": \"https://example.org/other-game\", \"image_url_game\": \"{server.Root}/hop1\"}}");
        var opened = new List<string>();
        var bridge = new PlumoBridge { links = new LinkOpener { start = i => { opened.Add(i.ArgumentList.Count > 0 ? i.ArgumentList[0] : i.FileName); return true; } } };
        return (bridge, opened);
    }

    [Fact]
    public async Task The_remote_picture_is_fetched_at_start_and_a_click_opens_its_link_and_logs()
    {
        using var w = new TestWorld();
        using var dir = new TempDir();
        using var server = new PromotionImageTests.Server(PromotionImageTests.Answer);
        var (bridge, opened) = BridgeWithPicture(dir.Path, server, "\"game_time_show_ad\": 30, ");
        bridge.Start(dir.Path, 1920);
        Assert.NotNull(bridge.promo.Loading);
        await bridge.promo.Loading!;
        Assert.NotNull(bridge.promo.TextureLoaded);
        Assert.Equal(288f, bridge.promo.size, 3);
        Assert.Equal(CrossPromotionPosition.BottomLeft, bridge.promo.position);
        bridge.promo.Click(bridge);
        Assert.Equal(["https://example.org/other-game"], opened);
        Assert.Equal(["app_open", "click_cross_promotion"], bridge.logged);
    }

    [Fact]
    public void Without_a_remote_link_nothing_is_fetched_and_a_click_opens_nothing()
    {
        using var w = new TestWorld();
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, RemoteConfig.FileName), "{\"image_url_game\": \"http://127.0.0.1:1/a.png\"}");
        int started = 0;
        var bridge = new PlumoBridge { links = new LinkOpener { start = _ => { started++; return true; } } };
        bridge.Start(dir.Path);
        Assert.Null(bridge.promo.Loading);
        bridge.promo.Click(bridge);
        Assert.Equal(0, started);
    }
}

[Collection("Engine")]
public class PromotionBannerTests
{
    [Theory]
    [InlineData(CrossPromotionPosition.TopLeft, 10, 10)]
    [InlineData(CrossPromotionPosition.BottomLeft, 10, 782)]
    [InlineData(CrossPromotionPosition.TopRight, 1622, 10)]
    [InlineData(CrossPromotionPosition.BottomRight, 1622, 782)]
    [InlineData((CrossPromotionPosition)7, 0, 0)]
    public void The_picture_sits_ten_pixels_in_from_its_corner(CrossPromotionPosition corner, float x, float y)
    {
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(x, y),
            PromotionBanner.Corner(corner, new(1920, 1080), new(288, 288)));
    }

    [Fact]
    public async Task The_banner_shows_only_while_allowed_and_loaded_and_a_click_opens_the_link()
    {
        using var w = new TestWorld();
        using var dir = new TempDir();
        using var server = new PromotionImageTests.Server(PromotionImageTests.Answer);
        var (bridge, opened) = PromotionStartTests.BridgeWithPicture(dir.Path, server);
        var banner = PromotionBanner.Create(w.Scene, bridge);
        bridge.ShowPromotion();
        w.Frames(2);
        Assert.False(banner.button.activeSelf);          // allowed, but nothing has arrived yet
        bridge.Start(dir.Path);
        await bridge.promo.Loading!;
        w.Frames(2);
        Assert.True(banner.button.activeSelf);
        Assert.True(banner.picture.HasPicture);
        // bottom-left of the 1280 × 720 layout, a square 0.15 of its width
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(10 + 96, 720 - 10 - 96), banner.button.transform.LocalPosition);
        bridge.HidePromotion();
        w.Frames(1);
        Assert.False(banner.button.activeSelf);
        bridge.ShowPromotion();
        w.Frames(1);
        var click = banner.button.GetComponent<Brawnix.Platform.UI.Button>()!;
        click.Press();
        click.Release(true);
        Assert.Equal(["https://example.org/other-game"], opened);
    }
}
