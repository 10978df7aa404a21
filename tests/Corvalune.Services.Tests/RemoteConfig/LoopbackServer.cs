/*
 * Serves the remote-configuration tests from a plain TCP listener, so that a test decides every
 * byte of the answer. An accept loop starts in the constructor and gives each connection its own
 * task, which reads the request head, counts the request and hands the path and stream to Respond.
 * The static helpers build ordinary answers and redirects for use in such a responder.
 * DisposeAsync cancels the token that the loop and the responders share, then waits for the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Corvalune.Services.Tests.RemoteConfig;

/// <summary>
/// A bare HTTP/1.1 server on 127.0.0.1 that answers each request through <see cref="Respond"/>,
/// written on the raw socket so a test can also misbehave: stall, trickle, flood.
/// </summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system choose, so the real number is known only after Start; Port and Url
    /// depend on that.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task acceptLoop;
    private int requests;

    public LoopbackServer(Func<string, Stream, CancellationToken, Task> respond)
    {
        Respond = respond;
        listener.Start();
        acceptLoop = AcceptLoopAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Url(string path = "/config.json") => $"http://127.0.0.1:{Port}{path}";

    public int Requests => Volatile.Read(ref requests);

    /// <summary>Gets the request path and the connection; may be swapped between fetches.</summary>
    public Func<string, Stream, CancellationToken, Task> Respond { get; set; }

    public static Func<string, Stream, CancellationToken, Task> Json(string body, int status = 200) =>
        (_, stream, ct) => WriteAsync(stream, status, body, ct);

    public static Task WriteAsync(Stream stream, int status, string body, CancellationToken ct, string extraHeaders = "")
    {
        // Encoded first because Content-Length counts bytes, not characters: "é" is one character
        // but two bytes.
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        // The reason phrase is a mere "X", as clients go by the number. Each extra header must end
        // with its own line break, or it would run into the Connection header.
        string head = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\n"
            + extraHeaders + "Connection: close\r\n\r\n";
        return WriteAllAsync(stream, [.. Encoding.ASCII.GetBytes(head), .. bytes], ct);
    }

    public static Task RedirectAsync(Stream stream, string location, CancellationToken ct, int status = 302) =>
        WriteAsync(stream, status, "", ct, $"Location: {location}\r\n");

    public static async Task WriteAllAsync(Stream stream, byte[] bytes, CancellationToken ct)
    {
        await stream.WriteAsync(bytes, ct);
        await stream.FlushAsync(ct);
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelled first, so that the loop and any stalled responder are released; the source is
        // disposed only after the loop has ended, because the loop reads its token.
        await stop.CancelAsync();
        listener.Stop();
        try
        {
            await acceptLoop;
        }
        catch (Exception)
        {
            // The loop ends by the listener being stopped under it.
        }
        stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            // Not awaited, so an answer that stalls or trickles does not keep the next connection
            // waiting.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string path = await ReadRequestPathAsync(stream, stop.Token);
                // Counted once the head is read and before the answer starts, so a client that has
                // an answer is already included, as is one that never gets any.
                Interlocked.Increment(ref requests);
                // Respond is read here for each request, so a swap takes effect from the next
                // request and leaves answers under way alone.
                await Respond(path, stream, stop.Token);
            }
            catch (Exception)
            {
                // A client that hangs up mid-answer is exactly what several tests provoke.
            }
        }
    }

    private static async Task<string> ReadRequestPathAsync(NetworkStream stream, CancellationToken ct)
    {
        var head = new StringBuilder();
        byte[] one = new byte[1];
        // Reads byte by byte up to the blank line that ends the head, so nothing after it is
        // consumed. The length limit stops a head that never ends.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16 * 1024)
        {
            // Zero bytes means the client closed the connection; whatever has arrived is still
            // parsed.
            if (await stream.ReadAsync(one, ct) == 0)
            {
                break;
            }
            head.Append((char)one[0]);
        }
        // "GET /config.json HTTP/1.1" splits into three parts and gives "/config.json"; an empty
        // head has only one part and gives "/".
        string[] requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "/";
    }
}
