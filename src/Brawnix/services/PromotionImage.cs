using System.Net;
using System.Net.Http.Headers;
using StbImageSharp;
using Brawnix.Platform;

namespace Brawnix.Services;

/// <summary>
/// Downloads the cross-promotion picture. Only http and https addresses are fetched; a redirect is
/// followed at most <see cref="MaxRedirects"/> times and never to another scheme; the whole download,
/// redirects included, must end within <see cref="timeLimit"/>; no more than <see cref="MaxBytes"/> are
/// read, whether or not the answer says its length; and the picture's own header must declare at most
/// <see cref="MaxSide"/> × <see cref="MaxSide"/> pixels before it is decoded. Any failure gives no picture
/// and one log line.
/// </summary>
public sealed class PromotionImage
{
    public const int MaxBytes = 2 * 1024 * 1024;
    public const int MaxRedirects = 3;
    public const int MaxSide = 2048;

    /// <summary>Limit on the whole download.</summary>
    public TimeSpan timeLimit = TimeSpan.FromSeconds(5);

    /// <summary>A decoded picture: RGBA bytes, row by row from the top.</summary>
    public sealed record Picture(int Width, int Height, byte[] Rgba);

    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,   // followed by hand, to check each hop
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
    }) { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>The picture at <paramref name="address"/>, or null (logged) when it cannot be had safely.</summary>
    public async Task<Picture?> Download(string address, CancellationToken cancel = default)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeLimit);
        try
        {
            byte[]? bytes = await Fetch(address, limit.Token).ConfigureAwait(false);
            return bytes == null ? null : Decode(bytes);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            Log.Warn($"promotion image: not downloaded within {timeLimit.TotalSeconds:0.#} s: {address}");
        }
        catch (HttpRequestException e)
        {
            Log.Warn($"promotion image: download failed ({e.Message}): {address}");
        }
        catch (IOException e)
        {
            Log.Warn($"promotion image: download failed ({e.Message}): {address}");
        }
        return null;
    }

    static bool IsWebAddress(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    static async Task<byte[]?> Fetch(string address, CancellationToken cancel)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !IsWebAddress(uri) || uri.IsUnc || string.IsNullOrEmpty(uri.Host))
        {
            Log.Warn($"promotion image: refused, not an http or https address: {address}");
            return null;
        }
        for (int hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var answer = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            int status = (int)answer.StatusCode;
            if (status is >= 300 and < 400 && answer.Headers.Location is Uri location)
            {
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (hop >= MaxRedirects) { Log.Warn($"promotion image: refused, more than {MaxRedirects} redirects: {address}"); return null; }
                if (next.Scheme != uri.Scheme) { Log.Warn($"promotion image: refused, redirect from {uri.Scheme} to {next.Scheme}: {address}"); return null; }
                uri = next;
                continue;
            }
            if (!answer.IsSuccessStatusCode) { Log.Warn($"promotion image: the server answered {status}: {uri}"); return null; }
            if (answer.Content.Headers.ContentLength is long declared && declared > MaxBytes)
            {
                Log.Warn($"promotion image: refused, {declared} bytes is over the {MaxBytes}-byte limit: {uri}");
                return null;
            }
            await using var body = await answer.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            var kept = new MemoryStream();
            byte[] buffer = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                if (kept.Length + read > MaxBytes)
                {
                    Log.Warn($"promotion image: refused, over the {MaxBytes}-byte limit: {uri}");
                    return null;
                }
                kept.Write(buffer, 0, read);
            }
            return kept.ToArray();
        }
    }

    static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a];

    /// <summary>The size a picture's header declares, read without decoding it. A PNG's is read here
    /// (the decoder's own check gives up on very large sides without saying how large); other kinds
    /// through the decoder's header reader.</summary>
    static (long, long)? DeclaredSize(byte[] bytes)
    {
        if (bytes.Length >= 24 && bytes.AsSpan(0, 8).SequenceEqual(PngSignature))
            return (System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16)),
                    System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20)));
        try
        {
            return ImageInfo.FromStream(new MemoryStream(bytes, writable: false)) is ImageInfo info ? (info.Width, info.Height) : null;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>Checks the declared size, then decodes. Null (logged) for junk or a picture too large.</summary>
    internal static Picture? Decode(byte[] bytes)
    {
        if (DeclaredSize(bytes) is not (long width, long height)) { Log.Warn("promotion image: refused, not a picture the game can read"); return null; }
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            Log.Warn($"promotion image: refused, {width} × {height} is over {MaxSide} × {MaxSide}");
            return null;
        }
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new Picture(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warn($"promotion image: refused, the picture is damaged ({e.Message})");
            return null;
        }
    }
}
