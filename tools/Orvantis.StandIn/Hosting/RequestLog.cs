using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;

namespace Orvantis.StandIn.Hosting;

/// <summary>One request as the stand-in received it. Path is relative to the /game prefix; Query is the raw query with its "?".</summary>
public sealed record RecordedRequest(DateTime At, string Method, string Path, string Query, string Body)
{
    /// <summary>A query value by its decoded name, or null.</summary>
    public string? QueryValue(string name) =>
        Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery(Query).TryGetValue(name, out var v) ? v.ToString() : null;
}

/// <summary>Every request received, in arrival order, for tests to read (the newest ones, when a long run has many).</summary>
public sealed class RequestLog
{
    public const int Most = 20_000;

    private readonly ConcurrentQueue<RecordedRequest> _all = new();
    private readonly object _wake = new();
    private TaskCompletionSource _added = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public IReadOnlyList<RecordedRequest> All => _all.ToArray();

    public void Clear() => _all.Clear();

    public async Task RecordAsync(HttpContext ctx)
    {
        string body = "";
        if (ctx.Request.ContentLength is > 0 || ctx.Request.Headers.TransferEncoding.Count > 0)
        {
            ctx.Request.EnableBuffering();
            using var reader = new StreamReader(ctx.Request.Body, leaveOpen: true);
            body = await reader.ReadToEndAsync(ctx.RequestAborted);
            ctx.Request.Body.Position = 0;
        }
        _all.Enqueue(new RecordedRequest(DateTime.UtcNow, ctx.Request.Method, ctx.Request.Path.Value ?? "",
            ctx.Request.QueryString.Value ?? "", body));
        while (_all.Count > Most) _all.TryDequeue(out _);
        TaskCompletionSource done;
        lock (_wake) { done = _added; _added = new(TaskCreationOptions.RunContinuationsAsynchronously); }
        done.TrySetResult();
    }

    /// <summary>Waits until a request matching the test arrives (also one that arrived before the call).</summary>
    public async Task<RecordedRequest> WaitForAsync(Func<RecordedRequest, bool> match, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        while (true)
        {
            Task next;
            lock (_wake) next = _added.Task;
            var hit = _all.FirstOrDefault(match);
            if (hit is not null) return hit;
            try { await next.WaitAsync(cts.Token); }
            catch (OperationCanceledException) { throw new TimeoutException("the stand-in did not receive the awaited request"); }
        }
    }
}
