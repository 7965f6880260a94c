using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace PropHide.Tests.Services;

/// <summary>
/// A real HTTP server on the loopback interface for the banner tests: each path answers with a
/// text, bytes, a status, after a delay, or with an endless-looking large body.
/// </summary>
public sealed class BannerServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, Func<HttpListenerResponse, CancellationToken, Task>> _routes = new();
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly CancellationTokenSource _stop = new();

    public string Base { get; }
    public IReadOnlyList<string> Requests => _requests.ToArray();

    static BannerServer()
    {
        // The test run keeps many threads busy waiting; the server and the game's requests must
        // not wait for the thread pool to grow, or a loaded machine reads as a slow network.
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }

    public BannerServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Base = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Base);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url(string path) => Base + path.TrimStart('/');

    public void Text(string path, string text) => Bytes(path, Encoding.UTF8.GetBytes(text), "text/plain");

    public void Bytes(string path, byte[] body, string type = "application/octet-stream") =>
        _routes["/" + path.TrimStart('/')] = async (r, c) =>
        {
            r.ContentType = type;
            r.ContentLength64 = body.Length;
            await r.OutputStream.WriteAsync(body, c);
        };

    public void Status(string path, int code) => _routes["/" + path.TrimStart('/')] = (r, c) => { r.StatusCode = code; return Task.CompletedTask; };

    public void Slow(string path, TimeSpan delay, string text) => _routes["/" + path.TrimStart('/')] = async (r, c) =>
    {
        await Task.Delay(delay, c);
        var body = Encoding.UTF8.GetBytes(text);
        r.ContentLength64 = body.Length;
        await r.OutputStream.WriteAsync(body, c);
    };

    /// <summary>A body of the given size sent in chunks, with or without announcing its length.</summary>
    public void Large(string path, long size, bool announce) => _routes["/" + path.TrimStart('/')] = async (r, c) =>
    {
        if (announce) r.ContentLength64 = size;
        else r.SendChunked = true;
        var chunk = new byte[65536];
        for (long sent = 0; sent < size; sent += chunk.Length)
            await r.OutputStream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, size - sent)), c);
    };

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        string path = ctx.Request.Url!.AbsolutePath;
        _requests.Enqueue(ctx.Request.RawUrl ?? path);
        var response = ctx.Response;
        try
        {
            if (_routes.TryGetValue(path, out var route)) await route(response, _stop.Token);
            else response.StatusCode = 404;
            response.Close();
        }
        catch (Exception)
        {
            // The client went away (a cap or a time-out): nothing more to send.
            try { response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}
