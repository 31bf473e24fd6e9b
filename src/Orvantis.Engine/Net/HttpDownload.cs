namespace Orvantis.Engine.Net;

/// <summary>
/// A download to a file under way. <see cref="Progress"/> may be read every frame from the main
/// thread while the transfer runs on the thread pool.
/// </summary>
public sealed class HttpDownload
{
    private readonly CancellationTokenSource _cancel;
    private double _progress;

    internal HttpDownload(string url, string path, IEnumerable<KeyValuePair<string, string>>? headers,
        CancellationToken ct)
    {
        Path = path;
        _cancel = CancellationTokenSource.CreateLinkedTokenSource(ct);
        Task = RunAsync(url, headers);
    }

    /// <summary>The file that holds the body once the download is whole.</summary>
    public string Path { get; }

    /// <summary>The temporary file the body is written to until it is whole.</summary>
    public string PartPath => Path + ".part";

    /// <summary>
    /// 0..1: the share of the body received; 0 while the size is unknown, 1 once the file is in place.
    /// </summary>
    public double Progress => Volatile.Read(ref _progress);

    /// <summary>The end of the download; <see cref="HttpResult.Ok"/> means the file is in place.</summary>
    public Task<HttpResult> Task { get; }

    public bool IsDone => Task.IsCompleted;

    /// <summary>Stops the download; its result then fails and the partial file is removed.</summary>
    public void Cancel()
    {
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // already finished
        }
    }

    private async Task<HttpResult> RunAsync(string url, IEnumerable<KeyValuePair<string, string>>? headers)
    {
        CancellationToken ct = _cancel.Token;
        HttpResponseMessage? response = null;
        try
        {
            using HttpRequestMessage request = HttpTransport.NewRequest(HttpMethod.Get, url, null, headers);
            response = await HttpTransport.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct)
                .ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return HttpTransport.StatusFailure(response);

            long? total = response.Content.Headers.ContentLength;
            string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (folder is not null) Directory.CreateDirectory(folder);
            await using (var file = new FileStream(PartPath, FileMode.Create, FileAccess.Write, FileShare.None,
                             bufferSize: 1, useAsync: true))
            await using (Stream body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false))
            {
                var buffer = new byte[81920];
                long done = 0;
                int n;
                while ((n = await body.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
                {
                    await file.WriteAsync(buffer.AsMemory(0, n), ct).ConfigureAwait(false);
                    done += n;
                    if (total > 0) Volatile.Write(ref _progress, Math.Min(1.0, (double)done / total.Value));
                }
                await file.FlushAsync(ct).ConfigureAwait(false);
            }
            ct.ThrowIfCancellationRequested();
            File.Move(PartPath, Path, overwrite: true);
            Volatile.Write(ref _progress, 1.0);
            return new HttpResult { Ok = true, Status = (int)response.StatusCode, Headers = HttpTransport.HeadersOf(response) };
        }
        catch (Exception e)
        {
            TryDelete(PartPath);
            return HttpTransport.TransportFailure(e, response);
        }
        finally
        {
            response?.Dispose();
            _cancel.Dispose();
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
