using Microsoft.AspNetCore.Http;

namespace Orvantis.StandIn.Hosting;

/// <summary>Scripted misbehaviour for tests: error statuses, unparsable answers and slow answers on API paths.</summary>
public sealed class StandInFaults
{
    private sealed record Rule(string? Path, int Status, bool Garble, TimeSpan Delay, string? Body = null)
    {
        public int Left;
    }

    private readonly object _gate = new();
    private readonly List<Rule> _rules = new();
    private TaskCompletionSource? _held;
    private int _streamGarbles;

    /// <summary>A delay added before every API answer (streams included, before they open).</summary>
    public TimeSpan Delay { get; set; }

    /// <summary>The next <paramref name="count"/> requests of the API path (such as "state") answer this status with no body.</summary>
    public void FailNext(int status, int count = 1, string? path = "state") => Add(new Rule(path, status, false, TimeSpan.Zero) { Left = count });

    /// <summary>The next requests of the path answer 200 with text that is not JSON.</summary>
    public void GarbleNext(int count = 1, string? path = "state") => Add(new Rule(path, 200, true, TimeSpan.Zero) { Left = count });

    /// <summary>The next state-stream messages (of any stream) go out as text that is not JSON, each in place of a snapshot.</summary>
    public void GarbleStream(int count = 1)
    {
        lock (_gate) _streamGarbles += count;
    }

    /// <summary>The garbled stream messages still to go out.</summary>
    public int StreamGarblesLeft
    {
        get { lock (_gate) return _streamGarbles; }
    }

    /// <summary>Whether the stream's next message is to be garbled; counts it off.</summary>
    internal bool TakeStreamGarble()
    {
        lock (_gate)
        {
            if (_streamGarbles <= 0) return false;
            _streamGarbles--;
            return true;
        }
    }

    /// <summary>
    /// The next requests of the path answer exactly this text with this status, whatever the request
    /// (an error status with a refusal in its body, an "ok" of an odd type...).
    /// </summary>
    public void AnswerNext(string path, string body, int status = 200, int count = 1) =>
        Add(new Rule(path, status, false, TimeSpan.Zero, body) { Left = count });

    /// <summary>The next requests of the path (null: any API path) are answered only after the delay.</summary>
    public void DelayNext(TimeSpan delay, int count = 1, string? path = null) => Add(new Rule(path, 0, false, delay) { Left = count });

    /// <summary>
    /// Every API answer (streams included, before they open) waits until <see cref="Release"/>: a test
    /// holds the world back until it has seen what it wants of the client without a world.
    /// </summary>
    public void Hold()
    {
        lock (_gate) _held ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Lets the held answers and every later one through.</summary>
    public void Release()
    {
        TaskCompletionSource? held;
        lock (_gate) (held, _held) = (_held, null);
        held?.TrySetResult();
    }

    /// <summary>Forgets every scripted fault and lets held answers through.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            _rules.Clear();
            _streamGarbles = 0;
        }
        Delay = TimeSpan.Zero;
        Release();
    }

    private void Add(Rule r) { lock (_gate) _rules.Add(r); }

    /// <summary>
    /// Applies the faults due for this API path; true when the answer has been written here. Static files take
    /// only the faults that name their path ("static/looks/index.json"), never the general ones.
    /// </summary>
    internal async Task<bool> ApplyAsync(HttpContext ctx, string apiPath, bool namedOnly = false)
    {
        TimeSpan wait = namedOnly ? TimeSpan.Zero : Delay;
        Rule? answer = null;
        Task? held;
        lock (_gate) held = namedOnly ? null : _held?.Task;
        if (held is not null) await held.WaitAsync(ctx.RequestAborted);
        lock (_gate)
        {
            foreach (var r in _rules.ToList())
            {
                if (r.Path is null ? namedOnly : r.Path != apiPath) continue;
                if (r.Status == 0) { wait += r.Delay; Take(r); continue; }
                if (answer is null) { answer = r; Take(r); }
            }
        }
        if (wait > TimeSpan.Zero) await Task.Delay(wait, ctx.RequestAborted);
        if (answer is null) return false;
        ctx.Response.StatusCode = answer.Status;
        if (answer.Body is not null)
        {
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await ctx.Response.WriteAsync(answer.Body, ctx.RequestAborted);
        }
        else if (answer.Garble)
        {
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await ctx.Response.WriteAsync("<html>502 шлюз не отвечает", ctx.RequestAborted);
        }
        return true;
    }

    private void Take(Rule r)
    {
        if (--r.Left <= 0) _rules.Remove(r);
    }
}
