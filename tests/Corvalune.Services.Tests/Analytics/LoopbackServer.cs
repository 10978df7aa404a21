/*
 * Gives the analytics tests a local HTTP endpoint that handles one request at a time. The
 * constructor finds a port and starts a background loop, which reads each body, records it with
 * the status it is about to send, and answers. Tests set Status to choose the answer, poll with
 * WaitUntil and read Requests, which the loop and the test thread share under a lock. Dispose
 * closes the listener, and that ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Corvalune.Services.Tests.Analytics;

// An HTTP endpoint on 127.0.0.1 that records each request body and answers with Status.
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly List<(int Status, string ContentType, string Body)> requests = new();
    private readonly Task loop;

    public LoopbackServer()
    {
        // Another process can take the port between FreePort and Start, so a failed start is
        // retried on a new port; the sixth failure is thrown to the test.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                Endpoint = new Uri($"http://127.0.0.1:{port}/events");
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
        loop = Task.Run(ServeAsync);
    }

    public Uri Endpoint { get; }

    /// <summary>
    /// Volatile because the test thread sets it while the loop reads it.
    /// </summary>
    public volatile int Status = 200;

    public IReadOnlyList<(int Status, string ContentType, string Body)> Requests
    {
        get
        {
            lock (requests)
            {
                // A copy, so the caller can enumerate it while the loop goes on adding.
                return requests.ToArray();
            }
        }
    }

    public void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The listener was closed under a pending request.
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port, which is released again for the listener to
        // take.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            // Read once, so the recorded status and the one sent agree even if a test changes
            // Status meanwhile.
            int status = Status;
            // Recorded before the answer goes out, so a client that has its answer can already be
            // found in Requests.
            lock (requests)
            {
                requests.Add((status, context.Request.ContentType ?? "", body));
            }
            context.Response.StatusCode = status;
            context.Response.Close();
        }
    }
}
