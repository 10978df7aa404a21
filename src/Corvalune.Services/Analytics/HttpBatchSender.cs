using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Corvalune.Engine.Core;

namespace Corvalune.Services.Analytics;

// A refused batch (4xx other than 408 and 429) is dropped: sending it again cannot succeed.
public sealed class HttpBatchSender : IAnalyticsEventSink, IDisposable
{
    private enum Outcome
    {
        Delivered,
        Refused,
        Failed,
    }

    private readonly Uri endpoint;
    private readonly SecretRedactor redactor;
    private readonly HttpBatchSenderOptions options;
    private readonly TimeProvider clock;
    private readonly HttpClient client;
    private readonly object gate = new();
    private readonly Queue<(long Sequence, AnalyticsEvent Event)> queue = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly TaskCompletionSource stopping = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource stop = new();
    private readonly Task worker;

    private long nextSequence;
    private bool wakePending;
    private bool disposed;
    private long sent;
    private long dropped;
    private long refused;
    private long failedAttempts;
    private int dropWarned;
    private int failureWarned;
    private int refusalWarned;

    public HttpBatchSender(Uri endpoint, SecretRedactor redactor, HttpBatchSenderOptions? options = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        ArgumentNullException.ThrowIfNull(redactor);
        if (!IsAllowedEndpoint(endpoint))
        {
            throw new ArgumentException("Only https addresses, or http addresses on this machine, are accepted.", nameof(endpoint));
        }
        this.endpoint = endpoint;
        this.redactor = redactor;
        this.options = options ?? new HttpBatchSenderOptions();
        ArgumentOutOfRangeException.ThrowIfLessThan(this.options.MaxQueuedEvents, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(this.options.MaxBatchSize, 1);
        this.clock = clock ?? TimeProvider.System;
        var handler = new SocketsHttpHandler
        {
            // A redirect could carry the events somewhere the address check never saw.
            AllowAutoRedirect = false,
            UseProxy = !endpoint.IsLoopback,
        };
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        worker = Task.Run(RunAsync);
    }

    // No endpoint setting means no sender; a bad one is logged, not thrown, since it is only a setting.
    public static HttpBatchSender? Create(string? endpoint, SecretRedactor redactor, HttpBatchSenderOptions? options = null, TimeProvider? clock = null)
    {
        if (string.IsNullOrWhiteSpace(endpoint))
        {
            return null;
        }
        if (!Uri.TryCreate(endpoint.Trim(), UriKind.Absolute, out Uri? uri) || !IsAllowedEndpoint(uri))
        {
            Debug.LogWarning("analytics: the endpoint setting was ignored; only https addresses, or http on this machine, are accepted");
            return null;
        }
        return new HttpBatchSender(uri, redactor, options, clock);
    }

    public static bool IsAllowedEndpoint(Uri endpoint)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        return endpoint.IsAbsoluteUri
            && (endpoint.Scheme == Uri.UriSchemeHttps || (endpoint.Scheme == Uri.UriSchemeHttp && endpoint.IsLoopback));
    }

    public int QueuedCount
    {
        get
        {
            lock (gate)
            {
                return queue.Count;
            }
        }
    }

    public long SentCount => Interlocked.Read(ref sent);

    public long DroppedCount => Interlocked.Read(ref dropped);

    public long RefusedCount => Interlocked.Read(ref refused);

    public long FailedAttemptCount => Interlocked.Read(ref failedAttempts);

    public void Log(AnalyticsEvent analyticsEvent)
    {
        ArgumentNullException.ThrowIfNull(analyticsEvent);
        bool signal = false;
        lock (gate)
        {
            if (disposed)
            {
                Interlocked.Increment(ref dropped);
                return;
            }
            if (queue.Count >= options.MaxQueuedEvents)
            {
                queue.Dequeue();
                Interlocked.Increment(ref dropped);
            }
            queue.Enqueue((++nextSequence, analyticsEvent));
            if (!wakePending)
            {
                wakePending = true;
                signal = true;
            }
        }
        if (signal)
        {
            wake.Release();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
        }
        stopping.TrySetResult();
        wake.Release();
        stop.CancelAfter(options.ExitGrace);
        bool finished;
        try
        {
            finished = worker.Wait(options.ExitGrace + TimeSpan.FromSeconds(1));
        }
        catch (AggregateException)
        {
            finished = true;
        }
        int left = QueuedCount;
        if (left > 0)
        {
            Debug.Log($"analytics: {left} events were not delivered to the endpoint before exit");
        }
        if (finished)
        {
            client.Dispose();
            stop.Dispose();
        }
    }

    private bool IsStopping => stopping.Task.IsCompleted;

    private async Task RunAsync()
    {
        CancellationToken token = stop.Token;
        int failures = 0;
        try
        {
            while (true)
            {
                if (QueuedCount == 0)
                {
                    if (IsStopping)
                    {
                        return;
                    }
                    await wake.WaitAsync(token).ConfigureAwait(false);
                    lock (gate)
                    {
                        wakePending = false;
                    }
                    continue;
                }
                if (!IsStopping && QueuedCount < options.MaxBatchSize && options.BatchDelay > TimeSpan.Zero)
                {
                    await PauseAsync(options.BatchDelay, token).ConfigureAwait(false);
                }
                WarnOfDrops();
                (AnalyticsEvent[] batch, long last) = TakeBatch();
                Outcome outcome = await SendAsync(batch, token).ConfigureAwait(false);
                if (outcome == Outcome.Failed)
                {
                    Interlocked.Increment(ref failedAttempts);
                    failures++;
                    if (Interlocked.Exchange(ref failureWarned, 1) == 0)
                    {
                        Debug.LogWarning("analytics: the endpoint cannot be reached; events are kept and sent again later");
                    }
                    if (IsStopping)
                    {
                        return;
                    }
                    await PauseAsync(RetryDelay(failures), token).ConfigureAwait(false);
                    continue;
                }
                failures = 0;
                int removed = Acknowledge(last);
                if (outcome == Outcome.Delivered)
                {
                    Interlocked.Add(ref sent, batch.Length);
                }
                else
                {
                    Interlocked.Add(ref refused, removed);
                    if (Interlocked.Exchange(ref refusalWarned, 1) == 0)
                    {
                        Debug.LogWarning("analytics: the endpoint refused a batch of events; it was dropped");
                    }
                }
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Exit grace is over.
        }
    }

    private (AnalyticsEvent[] Batch, long Last) TakeBatch()
    {
        lock (gate)
        {
            var items = queue.Take(options.MaxBatchSize).ToArray();
            return (items.Select(i => i.Event).ToArray(), items[^1].Sequence);
        }
    }

    // Drops while the batch was in flight already took some of it; only what is left is removed.
    private int Acknowledge(long last)
    {
        int removed = 0;
        lock (gate)
        {
            while (queue.Count > 0 && queue.Peek().Sequence <= last)
            {
                queue.Dequeue();
                removed++;
            }
        }
        return removed;
    }

    private async Task<Outcome> SendAsync(AnalyticsEvent[] batch, CancellationToken token)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        timeout.CancelAfter(options.RequestTimeout);
        try
        {
            using var content = new ByteArrayContent(Serialize(batch));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            using var request = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = content };
            using HttpResponseMessage response = await client.SendAsync(request, timeout.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                return Outcome.Delivered;
            }
            bool retryable = status >= 500 || response.StatusCode is HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests;
            return retryable ? Outcome.Failed : Outcome.Refused;
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            return Outcome.Failed;
        }
        catch (HttpRequestException)
        {
            return Outcome.Failed;
        }
    }

    private byte[] Serialize(AnalyticsEvent[] batch)
    {
        using var body = new MemoryStream();
        using (var json = new Utf8JsonWriter(body, AnalyticsEventJson.WriterOptions))
        {
            json.WriteStartArray();
            foreach (AnalyticsEvent analyticsEvent in batch)
            {
                AnalyticsEventJson.Write(json, analyticsEvent, redactor);
            }
            json.WriteEndArray();
        }
        return body.ToArray();
    }

    private TimeSpan RetryDelay(int failures) => RetryDelay(options, failures, Random.Shared.NextDouble());

    // Doubles from the initial delay per failure, capped; jitter 0..1 scales it to between half and all of that.
    internal static TimeSpan RetryDelay(HttpBatchSenderOptions options, int failures, double jitter)
    {
        double baseMs = options.InitialRetryDelay.TotalMilliseconds * Math.Pow(2, Math.Clamp(failures - 1, 0, 30));
        baseMs = Math.Min(baseMs, options.MaxRetryDelay.TotalMilliseconds);
        // Jitter keeps many clients from retrying in step after an outage.
        return TimeSpan.FromMilliseconds(baseMs * (0.5 + (Math.Clamp(jitter, 0, 1) * 0.5)));
    }

    // Waits, but gives up the wait at once when disposing begins.
    private async Task PauseAsync(TimeSpan delay, CancellationToken token)
    {
        Task pause = Task.Delay(delay, clock, token);
        await Task.WhenAny(pause, stopping.Task).ConfigureAwait(false);
        token.ThrowIfCancellationRequested();
    }

    private void WarnOfDrops()
    {
        if (Interlocked.Read(ref dropped) > 0 && Interlocked.Exchange(ref dropWarned, 1) == 0)
        {
            Debug.LogWarning("analytics: the endpoint queue is full, the oldest events are being dropped");
        }
    }
}
