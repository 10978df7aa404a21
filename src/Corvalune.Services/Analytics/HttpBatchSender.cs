using System.Net;
using System.Net.Http.Headers;
using System.Threading.Channels;
using Corvalune.Engine.Core;

namespace Corvalune.Services.Analytics;

// A refused batch (4xx other than 408 and 429) is dropped: sending it again cannot succeed.
// The worker takes a batch out of the channel and holds it until the endpoint settles it; the
// held events are the oldest, so a full queue drops them first, and the bound covers both.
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
    private readonly Channel<AnalyticsEvent> channel;
    // Guards the counts below and the move of events from the channel to the held batch.
    private readonly object gate = new();
    private readonly List<AnalyticsEvent> held = new();
    private readonly TaskCompletionSource stopping = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource stop = new();
    private readonly Task worker;

    private int queued;
    // The newest of the held events not yet dropped.
    private int heldLive;
    private bool disposed;
    private long sent;
    private long dropped;
    private long refused;
    private long failedAttempts;
    private int dropWarned;
    private int failureWarned;
    private int refusalWarned;
    private int eventWarned;
    private int faultWarned;
    private long faults;

    public HttpBatchSender(Uri endpoint, SecretRedactor redactor, HttpBatchSenderOptions? options = null, TimeProvider? clock = null)
        : this(endpoint, redactor, options, clock, handler: null)
    {
    }

    // The handler stands in for the network in tests.
    internal HttpBatchSender(Uri endpoint, SecretRedactor redactor, HttpBatchSenderOptions? options, TimeProvider? clock, HttpMessageHandler? handler)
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
        channel = EventChannel.Create<AnalyticsEvent>(this.options.MaxQueuedEvents);
        handler ??= new SocketsHttpHandler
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
                return queued;
            }
        }
    }

    public long SentCount => Interlocked.Read(ref sent);

    public long DroppedCount => Interlocked.Read(ref dropped);

    public long RefusedCount => Interlocked.Read(ref refused);

    public long FailedAttemptCount => Interlocked.Read(ref failedAttempts);

    // Times the worker failed in an unforeseen way and started again.
    public long FaultCount => Interlocked.Read(ref faults);

    public void Log(AnalyticsEvent analyticsEvent)
    {
        ArgumentNullException.ThrowIfNull(analyticsEvent);
        lock (gate)
        {
            if (disposed)
            {
                Interlocked.Increment(ref dropped);
                return;
            }
            if (queued >= options.MaxQueuedEvents)
            {
                // The oldest goes: a held one while there is one, else the channel drops its own.
                if (heldLive > 0)
                {
                    heldLive--;
                }
                queued--;
                Interlocked.Increment(ref dropped);
            }
            channel.Writer.TryWrite(analyticsEvent);
            queued++;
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
            channel.Writer.TryComplete();
        }
        stopping.TrySetResult();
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

    // Whatever fails in an unforeseen way is logged once and the worker starts again after a pause.
    private async Task RunAsync()
    {
        CancellationToken token = stop.Token;
        int restarts = 0;
        while (true)
        {
            long settledBefore = SentCount + RefusedCount;
            try
            {
                await DeliverAsync(token).ConfigureAwait(false);
                return;
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                // Exit grace is over.
                return;
            }
            catch (Exception e)
            {
                Interlocked.Increment(ref faults);
                // Faults far apart each wait only the first delay.
                restarts = SentCount + RefusedCount > settledBefore ? 0 : restarts;
                if (Interlocked.Exchange(ref faultWarned, 1) == 0)
                {
                    Debug.LogWarning(redactor.Redact("analytics: the endpoint sender failed and starts again: " + EventFormatter.Describe(e)));
                }
            }
            if (IsStopping)
            {
                return;
            }
            // Not on the injected clock: a clock that failed must not fail the pause too.
            await Task.WhenAny(Task.Delay(RetryDelay(++restarts), CancellationToken.None), stopping.Task).ConfigureAwait(false);
        }
    }

    private async Task DeliverAsync(CancellationToken token)
    {
        int failures = 0;
        while (true)
        {
            if (QueuedCount == 0)
            {
                if (IsStopping || !await channel.Reader.WaitToReadAsync(token).ConfigureAwait(false))
                {
                    return;
                }
                continue;
            }
            if (!IsStopping && QueuedCount < options.MaxBatchSize && options.BatchDelay > TimeSpan.Zero)
            {
                await PauseAsync(options.BatchDelay, token).ConfigureAwait(false);
            }
            WarnOfDrops();
            AnalyticsEvent[] batch = TakeBatch();
            byte[]? body = Serialize(batch, out List<AnalyticsEvent>? unwritable);
            if (unwritable is not null)
            {
                LeaveOut(unwritable);
            }
            if (body is null)
            {
                continue;
            }
            Outcome outcome = await SendAsync(body, token).ConfigureAwait(false);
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
            int removed = Acknowledge();
            if (outcome == Outcome.Delivered)
            {
                Interlocked.Add(ref sent, batch.Length - (unwritable?.Count ?? 0));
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

    // The held batch less what was dropped meanwhile, topped up from the channel.
    private AnalyticsEvent[] TakeBatch()
    {
        lock (gate)
        {
            held.RemoveRange(0, held.Count - heldLive);
            while (held.Count < options.MaxBatchSize && channel.Reader.TryRead(out AnalyticsEvent? analyticsEvent))
            {
                held.Add(analyticsEvent);
                heldLive++;
            }
            return held.ToArray();
        }
    }

    // Drops while the batch was in flight already took some of it; only what is left is removed.
    private int Acknowledge()
    {
        lock (gate)
        {
            int removed = heldLive;
            queued -= heldLive;
            heldLive = 0;
            held.Clear();
            return removed;
        }
    }

    private async Task<Outcome> SendAsync(byte[] body, CancellationToken token)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        timeout.CancelAfter(options.RequestTimeout);
        try
        {
            using var content = new ByteArrayContent(body);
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

    // An event that cannot be written is taken out of the held batch, so no retry meets it again.
    private void LeaveOut(List<AnalyticsEvent> unwritable)
    {
        lock (gate)
        {
            foreach (AnalyticsEvent analyticsEvent in unwritable)
            {
                int at = held.IndexOf(analyticsEvent);
                if (at < 0)
                {
                    continue;
                }
                held.RemoveAt(at);
                if (at >= held.Count + 1 - heldLive)
                {
                    heldLive--;
                    queued--;
                    Interlocked.Increment(ref dropped);
                }
            }
        }
    }

    // A JSON array of the events that can be written; null when none can.
    private byte[]? Serialize(AnalyticsEvent[] batch, out List<AnalyticsEvent>? unwritable)
    {
        unwritable = null;
        using var body = new MemoryStream();
        using var formatter = new EventFormatter(redactor);
        body.WriteByte((byte)'[');
        int written = 0;
        foreach (AnalyticsEvent analyticsEvent in batch)
        {
            if (formatter.Format(analyticsEvent) is { } fault)
            {
                (unwritable ??= []).Add(analyticsEvent);
                if (Interlocked.Exchange(ref eventWarned, 1) == 0)
                {
                    Debug.LogWarning(redactor.Redact("analytics: an event that cannot be written was left out: " + EventFormatter.Describe(fault)));
                }
                continue;
            }
            if (written++ > 0)
            {
                body.WriteByte((byte)',');
            }
            body.Write(formatter.Written);
        }
        body.WriteByte((byte)']');
        return written == 0 ? null : body.ToArray();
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
