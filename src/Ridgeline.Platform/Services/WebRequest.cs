/*
 * Fetches a text or a picture over HTTP for routines that poll a request instead of blocking on
 * it. GetText and GetPicture create a request, whose constructor at once hands Fetch to the thread
 * pool. Fetch checks the response headers, reads the body through ReadCapped and passes it to
 * ReadText or Decode. The result, good or bad, is one Outcome, which the public properties read
 * from the finished task. A texture is built from the decoded pixels only when it is first asked
 * for. Requests share one cached HttpClient and one decoding lock.
 */
using System;
using System.IO;
using System.Net;
using System.Net.Http;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using StbImageSharp;

namespace Ridgeline.Platform;

/// <summary>The bounds every download keeps to.</summary>
public sealed record WebLimits
{
    /// <summary>The whole request, from connecting to the last byte of the body.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(DataRanges.DownloadSeconds);
    /// <summary>
    /// Zero or less turns redirect following off, so a 3xx answer then ends the request as a
    /// failure.
    /// </summary>
    public int MaxRedirects { get; init; } = DataRanges.DownloadRedirects;
    public int MaxTextBytes { get; init; } = (int)DataRanges.DownloadedListBytes;
    public int MaxPictureBytes { get; init; } = (int)DataRanges.DownloadedPictureBytes;
    /// <summary>Largest width or height of a downloaded picture.</summary>
    public int MaxPictureSide { get; init; } = DataRanges.DownloadedPictureSide;

    public static readonly WebLimits Default = new();
}

/// <summary>
/// An HTTP GET of a text or a picture. The request, the body and the picture's decoding run off the
/// main thread; a timed routine yields the request and reads <see cref="text"/> or <see cref="texture"/>
/// back on the main thread once it is done. Only http and https are fetched, every request ends within
/// its time limit, and a body larger than its cap is cut off and refused.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction
{
    public enum Kind { Text, Picture }

    /// <summary>The limits of new requests (tests shorten the timeout).</summary>
    public static WebLimits Limits { get; set; } = WebLimits.Default;

    /// <summary>
    /// Held while a picture is decoded, so pictures downloaded at the same time decode one after
    /// another.
    /// </summary>
    private static readonly object DecodeGate = new();
    private static HttpClient? _client;
    /// <summary>
    /// The redirect limit _client was built with. Client compares it because the limit belongs to
    /// the handler, not to a single request.
    /// </summary>
    private static int _clientRedirects = -1;

    public string url { get; }
    public Kind kind { get; }
    private readonly Task<Outcome> _task;
    private Texture2D? _texture;
    /// <summary>
    /// Set by the first read after completion even when no texture results, so later reads return
    /// the same object, or null, without building again.
    /// </summary>
    private bool _textureMade;

    /// <summary>
    /// Error is null on success, and then Text or Pixels is filled according to the kind. Pixels
    /// holds Width * Height entries, bottom row first.
    /// </summary>
    internal sealed record Outcome(string? Error, string? Text, int Width, int Height, Color32[]? Pixels);

    private WebRequest(string url, Kind kind, WebLimits limits)
    {
        this.url = url;
        this.kind = kind;
        // A refused address becomes an already completed task, so keepWaiting is false from the
        // start and no connection is made. The limits are captured here: replacing Limits later
        // affects only requests created afterwards.
        _task = Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? Task.Run(() => Fetch(uri, kind, limits))
            : Task.FromResult(new Outcome($"not a web address: '{url}'", null, 0, 0, null));
    }

    public static WebRequest GetText(string url) => new(url, Kind.Text, Limits);
    public static WebRequest GetPicture(string url) => new(url, Kind.Picture, Limits);

    public override bool keepWaiting => !_task.IsCompleted;
    public bool isDone => _task.IsCompleted;

    /// <summary>Why the request failed; null while it runs and when it succeeded.</summary>
    public string? error => _task.IsCompleted ? _task.Result.Error : null;
    /// <summary>
    /// Also null after a failure and for pictures. An empty body gives an empty string, not null.
    /// </summary>
    public string? text => _task.IsCompleted ? _task.Result.Text : null;

    /// <summary>The downloaded picture, made into a texture on first use (call it on the main thread).</summary>
    public Texture2D? texture
    {
        get
        {
            // Reading too early returns null without setting the flag, so a later read can still
            // make the texture.
            if (!_task.IsCompleted || _textureMade) return _texture;
            _textureMade = true;
            var r = _task.Result;
            if (r.Pixels is not null)
            {
                // Pixels exist only if the constructor accepted the address, so parsing it again
                // succeeds. A path of /a/banner.png names the texture "banner"; a path ending in a
                // slash has no file name and gives "download".
                string file = Path.GetFileNameWithoutExtension(new Uri(url).AbsolutePath);
                _texture = Texture2D.FromPixels(r.Width, r.Height, r.Pixels, file.Length > 0 ? file : "download");
            }
            return _texture;
        }
    }

    /// <summary>Waits for the result on the calling thread (tools and tests; never from a frame).</summary>
    public bool Wait(TimeSpan limit) => _task.Wait(limit);

    private static HttpClient Client(int redirects)
    {
        var c = _client;
        if (c is not null && _clientRedirects == redirects) return c;
        // MaxAutomaticRedirections does not accept zero, hence the minimum of 1 even when
        // following is off. With decompression off, the bytes read can be compared directly with
        // Content-Length in Fetch.
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = redirects > 0,
            MaxAutomaticRedirections = Math.Max(1, redirects),
            ConnectTimeout = TimeSpan.FromSeconds(5),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
        };
        // The client's own timeout would stop counting once the headers arrive, so it is disabled
        // and the token in Fetch bounds headers and body together.
        c = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        c.DefaultRequestHeaders.UserAgent.ParseAdd("RidgelineSniper/" + Application.version);
        _client = c;
        _clientRedirects = redirects;
        return c;
    }

    /// <summary>
    /// Exceptions other than running out of memory become a failed Outcome, which lets the
    /// properties read the task's Result without catching.
    /// </summary>
    private static async Task<Outcome> Fetch(Uri uri, Kind kind, WebLimits limits)
    {
        using var cts = new CancellationTokenSource(limits.Timeout);
        try
        {
            // Completes when the headers are in, so a wrong status, type or declared size is
            // refused before the body is read.
            using var response = await Client(limits.MaxRedirects).GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var final = response.RequestMessage?.RequestUri ?? uri;
            if (final.Scheme != Uri.UriSchemeHttp && final.Scheme != Uri.UriSchemeHttps)
                return Fail($"redirected away from the web to '{final.Scheme}'");
            // The handler follows redirects itself; a 3xx status seen here is one it did not
            // follow, for instance because the limit was reached.
            if ((int)response.StatusCode is >= 300 and < 400)
                return Fail($"HTTP {(int)response.StatusCode}: too many redirects");
            if (!response.IsSuccessStatusCode)
                return Fail($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");

            string? type = response.Content.Headers.ContentType?.MediaType?.ToLowerInvariant();
            int cap = kind == Kind.Text ? limits.MaxTextBytes : limits.MaxPictureBytes;
            if (kind == Kind.Text && type is not null && !type.StartsWith("text/", StringComparison.Ordinal))
                return Fail($"expected a text, the server sent '{type}'");
            // A missing type passes, and so does the generic octet-stream, because Decode judges
            // the bytes themselves.
            if (kind == Kind.Picture && type is not null && !type.StartsWith("image/", StringComparison.Ordinal) && type != "application/octet-stream")
                return Fail($"expected a picture, the server sent '{type}'");
            long? declared = response.Content.Headers.ContentLength;
            // Without a Content-Length the comparison with null is false, and ReadCapped enforces
            // the cap instead.
            if (declared > cap) return Fail($"the body of {declared} bytes is larger than the {cap} allowed");

            byte[] body = await ReadCapped(response, cap, cts.Token).ConfigureAwait(false) is { } b ? b : Array.Empty<byte>();
            if (body.Length > cap) return Fail($"the body is larger than the {cap} bytes allowed");
            if (declared is { } d && d != body.Length) return Fail($"the body ended after {body.Length} of {d} bytes");

            return kind == Kind.Text ? ReadText(body) : Decode(body, limits);
        }
        catch (OperationCanceledException)
        {
            return Fail($"no complete answer within {limits.Timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return Fail(e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message);
        }
        catch (IOException e)
        {
            return Fail("the connection broke: " + e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Fail($"{e.GetType().Name}: {e.Message}");
        }
    }

    private static Outcome Fail(string why) => new(why, null, 0, 0, null);

    /// <summary>Reads at most cap + 1 bytes, so a longer body is seen without keeping it.</summary>
    private static async Task<byte[]> ReadCapped(HttpResponseMessage response, int cap, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (buffer.Length <= cap)
        {
            // The request shrinks near the cap. With a cap of 20000 and 16384 bytes held, at most
            // 3617 more are read; 20001 bytes end the loop and tell Fetch the body is too long.
            int n = await stream.ReadAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, cap + 1 - buffer.Length)), token).ConfigureAwait(false);
            if (n == 0) break;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static Outcome ReadText(byte[] body)
    {
        try
        {
            // The second argument makes invalid bytes throw instead of turning into replacement
            // characters. GetString keeps a leading byte order mark in the text.
            var utf8 = new UTF8Encoding(false, true);
            return new Outcome(null, utf8.GetString(body), 0, 0, null);
        }
        catch (DecoderFallbackException)
        {
            return Fail("the text is not UTF-8");
        }
    }

    /// <summary>Checks the picture's kind, its end and its size before decoding it to bottom-up pixels.</summary>
    internal static Outcome Decode(byte[] body, WebLimits limits)
    {
        // The length tests come first so that the indexing stays in range.
        bool jpeg = body.Length > 4 && body[0] == 0xFF && body[1] == 0xD8 && body[2] == 0xFF;
        bool png = body.Length > 8 && body[0] == 0x89 && body[1] == (byte)'P' && body[2] == (byte)'N' && body[3] == (byte)'G';
        if (!jpeg && !png) return Fail($"the {body.Length} bytes are not a JPEG or PNG picture");
        if (jpeg && !EndsWithJpegEnd(body)) return Fail("the JPEG picture is cut short (no end marker)");
        if (png && !ContainsPngEnd(body)) return Fail("the PNG picture is cut short (no end chunk)");
        try
        {
            lock (DecodeGate)
            {
                // Only the header is read here, so an oversized picture is refused before its
                // pixels are allocated.
                var info = ImageInfo.FromStream(new MemoryStream(body, false));
                if (info is null) return Fail("the picture's header cannot be read");
                int w = info.Value.Width, h = info.Value.Height;
                if (w <= 0 || h <= 0 || w > limits.MaxPictureSide || h > limits.MaxPictureSide)
                    return Fail($"the picture is {w}x{h}; at most {limits.MaxPictureSide}x{limits.MaxPictureSide} is allowed");
                var picture = ImageResult.FromMemory(body, ColorComponents.RedGreenBlueAlpha);
                // Four bytes per pixel are needed: 100x50 takes 20000. Less data would send the
                // copy below past the end of the array.
                if (picture is null || picture.Width != w || picture.Height != h || picture.Data is null || picture.Data.Length < w * h * 4)
                    return Fail("the picture decodes to nothing");
                var pixels = new Color32[w * h];
                var src = picture.Data;
                for (int y = 0; y < h; y++)
                {
                    // Source rows run top to bottom, the result bottom to top. For w = 2 and h =
                    // 3, y = 0 copies from byte 16, the last row, to pixel 0.
                    int from = (h - 1 - y) * w * 4, to = y * w;
                    for (int x = 0; x < w; x++)
                    {
                        int s = from + x * 4;
                        pixels[to + x] = new Color32(src[s], src[s + 1], src[s + 2], src[s + 3]);
                    }
                }
                return new Outcome(null, null, w, h, pixels);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Fail($"the picture cannot be decoded ({e.Message})");
        }
    }

    /// <summary>
    /// For 1000 bytes this tests positions 998 down to 936. The floor of 2 skips the opening
    /// marker.
    /// </summary>
    private static bool EndsWithJpegEnd(byte[] b)
    {
        // some encoders pad after the end marker; look at the last few bytes
        for (int i = b.Length - 2; i >= Math.Max(2, b.Length - 64); i--)
            if (b[i] == 0xFF && b[i + 1] == 0xD9) return true;
        return false;
    }

    /// <summary>
    /// The chunk's name is followed by a four-byte checksum, so in an unpadded picture it starts
    /// exactly 8 bytes before the end. The floor of 8 skips the file signature.
    /// </summary>
    private static bool ContainsPngEnd(byte[] b)
    {
        for (int i = b.Length - 8; i >= Math.Max(8, b.Length - 64); i--)
            if (b[i] == (byte)'I' && b[i + 1] == (byte)'E' && b[i + 2] == (byte)'N' && b[i + 3] == (byte)'D') return true;
        return false;
    }
}
