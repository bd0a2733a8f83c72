/*
 * Answers HTTP requests over raw TCP so that download tests can meet both good files and
 * controlled failures. The constructor starts AcceptLoop, which hands each connection to Serve;
 * that reads one request, records its path, looks up the fault, writes the answer and closes.
 * Tests steer it through Faults and Bodies, which must be filled before the request arrives, and
 * check it through Requests and Count. Those collections are concurrent because Serve runs on pool
 * threads while the test uses them. Pictures supplies the oversized PNG for one of the faults.
 */
using System;
using System.Collections.Concurrent;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Ridgeline.Game.Tests;

/// <summary>How the test server answers one path.</summary>
public enum Fault
{
    /// <summary>
    /// Must keep the value 0: a path without an entry in Faults gets the enum's default.
    /// </summary>
    None,
    NotFound,
    ServerError,
    WrongType,      // a picture sent as application/json, a list as image/jpeg
    HtmlForJpeg,    // an error page where the picture should be
    Truncated,      // the header promises more bytes than arrive, then the connection closes
    TruncatedNoLength, // no length given; the picture's end never comes
    Huge,           // a length far above the caps, then an endless body
    HugeNoLength,   // no length given, the body keeps coming
    Stall,          // half the body, then nothing
    Reset,          // the connection is cut as soon as the request arrives
    TooBigPicture,  // a valid picture header of 5000 × 5000
    RedirectLoop,
}

/// <summary>
/// A small HTTP/1.1 server on a loopback port for the download tests: it serves the shipped promotion
/// site and can answer any path with one of the faults above. It stops with the test.
/// </summary>
public sealed class PromoSiteServer : IDisposable
{
    private readonly TcpListener _listener;
    /// <summary>
    /// Ends the accept loop and cuts short the Stall and endless answers.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private readonly string _root;
    /// <summary>
    /// Keys are request paths exactly as sent, with the leading slash and any escapes, as in
    /// "/a%20b.jpg". Bodies and Requests use the same form.
    /// </summary>
    public readonly ConcurrentDictionary<string, Fault> Faults = new();
    /// <summary>
    /// Takes precedence over the file on disk; the content type still follows the path's extension.
    /// </summary>
    public readonly ConcurrentDictionary<string, byte[]> Bodies = new();
    public readonly ConcurrentQueue<string> Requests = new();
    public int Port { get; }
    public string Base => $"http://127.0.0.1:{Port}/";

    public PromoSiteServer(string? root = null)
    {
        _root = root ?? SiteRoot();
        // Port 0 lets the system pick a free port, so servers can run side by side. The number is
        // known only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>The promo-site folder of the repository.</summary>
    public static string SiteRoot()
    {
        // Climbs from the test output folder to the drive root; the nearest promo-site folder
        // wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var site = Path.Combine(dir.FullName, "promo-site");
            if (Directory.Exists(site)) return site;
        }
        throw new DirectoryNotFoundException("promo-site not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A port with nobody listening: connections to it are refused.</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Compares exactly, so "a.jpg" without its slash counts 0. Enumerating the queue works on a
    /// snapshot, even while requests arrive.
    /// </summary>
    public int Count(string path)
    {
        int n = 0;
        foreach (var r in Requests) if (r == path) n++;
        return n;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener makes the accept throw, which is the normal way
            // out.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            // Not awaited, so a stalled answer does not hold up other connections.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Closing on return is also what ends the truncated bodies and those without a length.
        using var _ = client;
        // Clients are expected to give up midway in these tests; the resulting write errors end
        // this answer quietly.
        try
        {
            var stream = client.GetStream();
            string? path = await ReadRequestPath(stream);
            if (path is null) return;
            // Recorded before the fault acts, so requests that are reset or refused count too.
            Requests.Enqueue(path);
            Faults.TryGetValue(path, out var fault);
            // These faults need no body and work for any path. The later ones need a body or file,
            // so Huge on an unknown path answers 404.
            switch (fault)
            {
                case Fault.Reset:
                    // Lingering for zero seconds turns the close into a TCP reset instead of an
                    // orderly end.
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Client.Close();
                    return;
                case Fault.NotFound:
                    await Send(stream, "404 Not Found", "text/html", Encoding.UTF8.GetBytes("<html><body>not here</body></html>"));
                    return;
                case Fault.ServerError:
                    await Send(stream, "500 Internal Server Error", "text/html", Encoding.UTF8.GetBytes("<html><body>broken</body></html>"));
                    return;
                case Fault.RedirectLoop:
                    await Head(stream, "302 Found", null, 0, "Location: " + path + "\r\n");
                    return;
            }
            byte[]? body = Bodies.TryGetValue(path, out var b) ? b : FileBody(path);
            if (body is null) { await Send(stream, "404 Not Found", "text/plain", Encoding.UTF8.GetBytes("no such file")); return; }
            string type = path.EndsWith(".jpg") ? "image/jpeg" : path.EndsWith(".png") ? "image/png" : "text/html; charset=utf-8";
            switch (fault)
            {
                case Fault.WrongType:
                    await Send(stream, "200 OK", path.EndsWith(".jpg") ? "application/json" : "image/jpeg", body);
                    return;
                case Fault.HtmlForJpeg:
                    await Send(stream, "200 OK", "image/jpeg", Encoding.UTF8.GetBytes("<!DOCTYPE html><html><body><h1>Sign in to continue</h1></body></html>"));
                    return;
                case Fault.Truncated:
                    // A body of 101 bytes is announced as 101, but only 50 are sent before the
                    // close.
                    await Head(stream, "200 OK", type, body.Length);
                    await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
                    return;
                case Fault.TruncatedNoLength:
                    // Without a length the close looks like a regular end, so only the picture
                    // data itself shows the cut.
                    await Head(stream, "200 OK", type, -1);
                    await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
                    return;
                case Fault.Huge:
                    // Announces 536,870,912 bytes, letting a client refuse on the header alone.
                    await Head(stream, "200 OK", type, 512L * 1024 * 1024);
                    await Endless(stream);
                    return;
                case Fault.HugeNoLength:
                    await Head(stream, "200 OK", type, -1);
                    await Endless(stream);
                    return;
                case Fault.Stall:
                    await Head(stream, "200 OK", type, body.Length);
                    await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
                    await stream.FlushAsync();
                    try { await Task.Delay(TimeSpan.FromSeconds(20), _stop.Token); } catch (OperationCanceledException) { }
                    return;
                case Fault.TooBigPicture:
                    await Send(stream, "200 OK", "image/png", Pictures.PngHeaderOnly(5000, 5000));
                    return;
                default:
                    await Send(stream, "200 OK", type, body);
                    return;
            }
        }
        catch (IOException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    private byte[]? FileBody(string path)
    {
        // "/img/a%20b.jpg" becomes "img/a b.jpg" under the root. The slash has to go, because
        // Path.Combine drops the root before a rooted second part.
        string rel = Uri.UnescapeDataString(path.TrimStart('/')).Replace('/', Path.DirectorySeparatorChar);
        // Checked after unescaping, so encoded dots count as well; null becomes a 404.
        if (rel.Contains("..")) return null;
        string file = Path.Combine(_root, rel);
        return File.Exists(file) ? File.ReadAllBytes(file) : null;
    }

    private async Task Endless(NetworkStream stream)
    {
        // bounded in time like every loop of a test: at most 64 MB or 10 s
        var chunk = new byte[64 * 1024];
        var until = DateTime.UtcNow.AddSeconds(10);
        for (int i = 0; i < 1024 && DateTime.UtcNow < until && !_stop.IsCancellationRequested; i++)
            await stream.WriteAsync(chunk);
    }

    private static async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var buffer = new byte[8192];
        int filled = 0;
        // TCP may deliver the head in pieces, so it is searched again after each read. A head that
        // fills the buffer without a blank line gives null.
        while (filled < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(filled));
            if (n == 0) return null;
            filled += n;
            string head = Encoding.ASCII.GetString(buffer, 0, filled);
            if (!head.Contains("\r\n\r\n")) continue;
            // "GET /a.jpg HTTP/1.1" splits into three parts, and the middle one is the path.
            var parts = head.Split(' ', 3);
            return parts.Length >= 2 ? parts[1] : null;
        }
        return null;
    }

    /// <summary>
    /// A null type or negative length leaves that header out. The extra text must bring its own
    /// line end, since the blank line follows directly.
    /// </summary>
    private static async Task Head(NetworkStream s, string status, string? type, long length, string extra = "")
    {
        var sb = new StringBuilder();
        sb.Append("HTTP/1.1 ").Append(status).Append("\r\n");
        if (type is not null) sb.Append("Content-Type: ").Append(type).Append("\r\n");
        if (length >= 0) sb.Append("Content-Length: ").Append(length).Append("\r\n");
        sb.Append("Connection: close\r\n").Append(extra).Append("\r\n");
        await s.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()));
    }

    private static async Task Send(NetworkStream s, string status, string type, byte[] body)
    {
        await Head(s, status, type, body.Length);
        await s.WriteAsync(body);
    }

    public void Dispose()
    {
        // Does not wait for answers still running; they notice the token themselves.
        _stop.Cancel();
        _listener.Stop();
    }
}

/// <summary>Small pictures made in the tests.</summary>
public static class Pictures
{
    /// <summary>A PNG of the given size whose pixels are never sent: only its header and end.</summary>
    public static byte[] PngHeaderOnly(int width, int height)
    {
        var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 });
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, width);
        WriteBE(ihdr, 4, height);
        // Eight bits per channel, RGBA: 5000 × 5000 would decode to 100,000,000 bytes.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data, hence the joined
    /// buffer. IEND has length 0 but still a checksum.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBE(len, 0, data.Length);
        s.Write(len);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(typed, 0);
        data.CopyTo(typed, 4);
        s.Write(typed);
        var crc = new byte[4];
        WriteBE(crc, 0, (int)Crc32(typed));
        s.Write(crc);
    }

    /// <summary>
    /// PNG stores the highest byte first: 5000 becomes 0, 0, 0x13, 0x88.
    /// </summary>
    private static void WriteBE(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, bit by bit. With a wrong one, a decoder could reject the
    /// picture for damage and not for its size.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte x in data)
        {
            c ^= x;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
