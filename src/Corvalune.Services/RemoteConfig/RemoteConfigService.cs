/*
 * Runs remote-configuration fetches in the background and hands each outcome to a callback. The
 * constructor parses the source setting once and builds an HTTP client only for an address.
 * StartFetch puts RunFetchAsync on a worker, which settles for a recent fetch if it can, else
 * reads the file or address and passes the bytes to AcceptDocument. Both readers end in
 * ReadCappedAsync, and they signal a bad source or document by throwing, which RunFetchAsync turns
 * into a failed FetchResult.
 */
using System.Net;
using System.Net.Http.Headers;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Services.Files;

namespace Corvalune.Services.RemoteConfig;

/// <summary>
/// The desktop remote-configuration service: fetches the JSON document from a file or an
/// address within one total deadline and size cap, and keeps the last activated values in
/// the cache for the next launch without network.
/// </summary>
public sealed class RemoteConfigService : RemoteConfigBase, IDisposable
{
    private readonly RemoteConfigOptions options;
    private readonly HttpClient? http;
    /// <summary>
    /// 0 while in use, 1 once disposed; an int so that Interlocked.Exchange can swap it.
    /// </summary>
    private int disposed;

    /// <summary>Creates the service for the configured source; the cache's last payload becomes the activated values.</summary>
    public RemoteConfigService(RemoteConfigOptions options, IRemoteConfigCache? cache = null)
        : base(cache)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        // A bad setting does not throw here: it becomes the Refused kind, and RunFetchAsync
        // reports its reason.
        Source = RemoteConfigSource.Parse(options.Source);
        if (Source.Kind == RemoteConfigSourceKind.Address)
        {
            var handler = new SocketsHttpHandler
            {
                // Redirects are followed by hand, so that each target is checked.
                AllowAutoRedirect = false,
                AutomaticDecompression = DecompressionMethods.None,
                ConnectTimeout = options.EffectiveTimeout,
                PooledConnectionLifetime = TimeSpan.FromMinutes(1),
                MaxResponseHeadersLength = 64,
                UseProxy = !Source.Address!.IsLoopback,
            };
            // The client's own timeout is off, so the deadline in RunFetchAsync is the one total
            // limit over all redirects and the body.
            http = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
            http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Corvalune", "1"));
            http.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        }
    }

    /// <summary>The checked source.</summary>
    public RemoteConfigSource Source { get; }

    /// <summary>Total time one fetch may take.</summary>
    public TimeSpan Timeout => options.EffectiveTimeout;

    /// <summary>The desktop needs nothing more; reports <see cref="DependencyStatus.Available"/> on a worker thread.</summary>
    public override void CheckAndFixDependencies(Action<DependencyStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _ = Task.Run(() => Deliver(onComplete, DependencyStatus.Available));
    }

    /// <inheritdoc />
    public void Dispose()
    {
        // The swap returns the old value, so a second or concurrent call finds 1 and does nothing.
        if (Interlocked.Exchange(ref disposed, 1) == 0)
        {
            http?.Dispose();
        }
    }

    /// <inheritdoc />
    protected override void StartFetch(TimeSpan cacheExpiration, Action<FetchResult> onComplete)
    {
        _ = Task.Run(async () => Deliver(onComplete, await RunFetchAsync(cacheExpiration).ConfigureAwait(false)));
    }

    /// <summary>
    /// Turns exceptions into a failed result: StartFetch discards its task, so one that escaped
    /// would go unseen and the callback would never run.
    /// </summary>
    private async Task<FetchResult> RunFetchAsync(TimeSpan cacheExpiration)
    {
        try
        {
            // Comes before the source and disposal checks, so a fresh enough fetch is accepted
            // without opening anything.
            if (IsLastFetchFresh(cacheExpiration, options.TimeProvider.GetUtcNow()))
            {
                return AcceptFreshFetch();
            }
            switch (Source.Kind)
            {
                case RemoteConfigSourceKind.None:
                    return FailFetch("no source is configured; the cached or built-in values stay", expected: true);
                case RemoteConfigSourceKind.Refused:
                    return FailFetch("source refused: " + Source.Refusal);
            }
            // Covers file sources too, which have no client whose disposal would stop them.
            if (Volatile.Read(ref disposed) != 0)
            {
                return FailFetch("the service is shut down");
            }
            TimeSpan timeout = options.EffectiveTimeout;
            using var deadline = new CancellationTokenSource(timeout);
            ReadOnlyMemory<byte> body;
            try
            {
                // Started on a worker, so the deadline covers every step, opening the source included.
                Task<ReadOnlyMemory<byte>> read = Source.Kind == RemoteConfigSourceKind.File
                    ? Task.Run(() => ReadFileAsync(Source.FilePath!, deadline.Token), deadline.Token)
                    : Task.Run(() => ReadAddressAsync(Source.Address!, deadline.Token), deadline.Token);
                // The deadline holds even for a step that ignores cancellation.
                body = await read.WaitAsync(timeout).ConfigureAwait(false);
            }
            finally
            {
                // A read cut off by the wait must still drop its connection.
                deadline.Cancel();
            }
            // The source prints an address only up to its path, so a query string stays out of the
            // log.
            if (DeveloperMode)
            {
                Debug.Log($"remote config: read {body.Length} bytes from {Source}");
            }
            // The clock is read again here, so the stamp is the time the document arrived, not the
            // time the fetch began.
            return AcceptDocument(body, options.TimeProvider.GetUtcNow());
        }
        catch (Exception e) when (e is OperationCanceledException or TimeoutException)
        {
            // The token's cancellation and the WaitAsync timeout race at the same moment; either
            // gives this message. A configured 10 s is capped, so it reads "within 5 s".
            return FailFetch($"no complete answer within {options.EffectiveTimeout.TotalSeconds:0.##} s");
        }
        catch (HttpRequestException e)
        {
            return FailFetch("request failed: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The readers' own InvalidDataException texts are written to be shown as they are.
            return FailFetch(e.Message);
        }
        catch (Exception e)
        {
            return FailFetch("unexpected " + e.GetType().Name + ": " + e.Message);
        }
    }

    private async Task<ReadOnlyMemory<byte>> ReadFileAsync(string path, CancellationToken ct)
    {
        int max = options.EffectiveMaxDocumentBytes;
        // Opening a FIFO waits for a writer, and a device never ends: only a regular file is read.
        if (RegularFile.KindOf(path) == RegularFile.Kind.Other)
        {
            throw new InvalidDataException("the source is not a regular file");
        }
        // Buffer size 1 turns off the stream's own buffering, as ReadCappedAsync already reads in
        // 16 KB chunks.
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous);
        // Checks the opened handle, since the path may have changed after KindOf looked at it.
        if (!stream.CanSeek)
        {
            throw new InvalidDataException("the source is not a regular file");
        }
        // Rejects early without reading; ReadCappedAsync still counts, because the file can grow
        // meanwhile.
        if (stream.Length > max)
        {
            throw new InvalidDataException($"the document is larger than {max} bytes");
        }
        return await ReadCappedAsync(stream, max, ct).ConfigureAwait(false);
    }

    private async Task<ReadOnlyMemory<byte>> ReadAddressAsync(Uri start, CancellationToken ct)
    {
        int max = options.EffectiveMaxDocumentBytes;
        Uri uri = start;
        // Counts redirects already followed: with a limit of 3, the fourth redirect answer throws;
        // with 0, the first does.
        for (int redirects = 0; ; redirects++)
        {
            // ResponseHeadersRead returns before the body is loaded, so the size cap applies while
            // it streams in.
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using HttpResponseMessage response = await http!
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct)
                .ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (code is >= 300 and < 400)
            {
                Uri? location = response.Headers.Location;
                if (location == null)
                {
                    throw new InvalidDataException($"HTTP {code} without a usable Location");
                }
                if (redirects >= options.EffectiveMaxRedirects)
                {
                    throw new InvalidDataException($"more than {options.EffectiveMaxRedirects} redirects");
                }
                // A relative Location is resolved against the current address, not the first one:
                // "next.json" met at "/a/config.json" becomes "/a/next.json" on the same host.
                // This must precede the check, which refuses relative addresses.
                Uri next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (!RemoteConfigSource.IsAllowedAddress(next, out string reason))
                {
                    throw new InvalidDataException("redirect refused: " + reason);
                }
                uri = next;
                continue;
            }
            if (code is < 200 or >= 300)
            {
                throw new InvalidDataException($"HTTP {code}");
            }
            // ContentLength is null when the server sends no length; the comparison is then false
            // and ReadCappedAsync enforces the cap alone.
            if (response.Content.Headers.ContentLength > max)
            {
                throw new InvalidDataException($"the document is larger than {max} bytes");
            }
            await using Stream stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            return await ReadCappedAsync(stream, max, ct).ConfigureAwait(false);
        }
    }

    private static async Task<ReadOnlyMemory<byte>> ReadCappedAsync(Stream stream, int max, CancellationToken ct)
    {
        var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false);
            if (n == 0)
            {
                // Hands out the stream's own array without a copy, cut to Length because the array
                // is usually longer than its content. An empty source gives an empty block.
                return new ReadOnlyMemory<byte>(buffer.GetBuffer(), 0, (int)buffer.Length);
            }
            // Tested before the write, so the buffer never holds more than max. At the default
            // 2,097,152 bytes, 128 full chunks pass and one more byte throws.
            if (buffer.Length + n > max)
            {
                throw new InvalidDataException($"the document is larger than {max} bytes");
            }
            buffer.Write(chunk, 0, n);
        }
    }
}
