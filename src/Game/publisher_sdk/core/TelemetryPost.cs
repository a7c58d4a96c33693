namespace Game.PublisherSdk.Core;

/// <summary>
/// One telemetry post handed from the main thread to the telemetry worker: the stream and the records of the batch,
/// with what the main thread read for it (the configuration, the access token). The worker stamps each record's queue
/// time, writes the sent form, builds the request and runs the exchange; the main thread reads the outcome once
/// <see cref="Done"/> is set. Kept and reused by its owner: a post allocates nothing on the main thread.
/// </summary>
public sealed class TelemetryPost
{
    private volatile bool _done;

    /// <summary>A post with room for <paramref name="room"/> records.</summary>
    public TelemetryPost(int room = 1) => Bodies = new List<TelemetryBody>(room);

    /// <summary>The records of the batch, in queue order (the main thread fills it before the hand-over).</summary>
    public List<TelemetryBody> Bodies { get; }

    public TelemetryType Type { get; private set; }

    /// <summary>The owner's record of what the post carries (a flush's run, or the entry sent at once).</summary>
    public object? Owner { get; set; }

    /// <summary>Set by the worker when its part has ended.</summary>
    public bool Done => _done;

    /// <summary>Where the exchange stands once done.</summary>
    public OffFrameStep Step { get; private set; }

    /// <summary>The outcome of an ended exchange (its step <see cref="OffFrameStep.Done"/>).</summary>
    public Result? Result { get; private set; }

    /// <summary>The request and its first answer, for the main thread's part of a held or rejected exchange.</summary>
    public IHttpRequest? Request { get; private set; }

    public IHttpResponse? Response { get; private set; }

    public Error? Error { get; private set; }

    /// <summary>The main thread's part of a held or rejected exchange has started.</summary>
    public bool Resuming { get; set; }

    private ZunConfig? _config;
    private string? _token;
    private ZunHttpClient? _client;

    /// <summary>Main thread: readies the post of <see cref="Bodies"/> on <paramref name="type"/>'s stream.</summary>
    public void Prepare(TelemetryType type, ZunConfig config, string? token, ZunHttpClient client)
    {
        Type = type;
        _config = config;
        _token = token;
        _client = client;
        Step = OffFrameStep.Done;
        Resuming = false;
        Result = null;
        Request = null;
        Response = null;
        Error = null;
        _done = false;
    }

    /// <summary>Main thread: the outcome of the main thread's part of a held or rejected exchange.</summary>
    public void Finish(IHttpResponse? response) => Result = TelemetryApi.Outcome(response);

    /// <summary>Worker: the whole post (the request as <see cref="TelemetryApi"/> makes it, the exchange as the SDK's client runs it).</summary>
    public void Run()
    {
        try
        {
            foreach (var body in Bodies) body.CalculateQueueTime();
            var authenticated = TelemetryApi.IsAuthenticated(Type);
            if (authenticated && string.IsNullOrEmpty(_token))
            {
                Result = Core.Result.CreateError(ErrorCode.NotLoggedIn, TelemetryApi.NoTokenMessage);
                return;
            }
            Request = TelemetryApi.BuildPost(_config!, Type, Bodies, _token);
            var (response, error, step) = _client!.ExchangeOffFrame(Request);
            (Response, Error, Step) = (response, error, step);
            if (step == OffFrameStep.Done) Result = TelemetryApi.Outcome(response);
        }
        catch (Exception e)
        {
            Step = OffFrameStep.Done;
            Result = Core.Result.CreateError(ErrorCode.NetworkError, "The telemetry post failed: " + e.Message);
        }
        finally
        {
            _done = true;
        }
    }
}
