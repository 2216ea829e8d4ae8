/*
 * Gives a test a real HTTP endpoint whose answers it decides itself. The constructor picks a free
 * port, starts the listener and leaves Serve accepting requests in the background. Each request is
 * read, recorded in Requests, passed to Handler and answered on a task of its own. Handler
 * therefore runs on pool threads, possibly several at once, and can be swapped between requests.
 * Dispose ends the loop and any delayed answer.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DeadshotOps.Game.Tests;

/// <summary>An HTTP server on 127.0.0.1 for one test: each request is answered by <see cref="Handler"/>.</summary>
internal sealed class LoopbackServer : IDisposable
{
    public sealed record Request(string Method, string Path, string Body, string? IdempotencyKey);

    public sealed record Answer(int Status, string Body = "", TimeSpan Delay = default, string? Location = null);

    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();

    public LoopbackServer(Func<Request, Answer> handler)
    {
        Handler = handler;
        // The listener's prefix needs a concrete port, so a socket bound to port 0 lets the system
        // choose a free one. It must be stopped before the listener can take that port over.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        listener.Prefixes.Add("http://127.0.0.1:" + Port + "/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }
    public Func<Request, Answer> Handler { get; set; }
    public ConcurrentQueue<Request> Requests { get; } = new();

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                try
                {
                    string body;
                    using (var r = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await r.ReadToEndAsync();
                    var req = new Request(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, body, ctx.Request.Headers["Idempotency-Key"]);
                    Requests.Enqueue(req);
                    var a = Handler(req);
                    // The wait uses the stop token, so a long delay does not outlive the server.
                    if (a.Delay > TimeSpan.Zero) await Task.Delay(a.Delay, stop.Token);
                    ctx.Response.StatusCode = a.Status;
                    if (a.Location != null) ctx.Response.RedirectLocation = a.Location;
                    var bytes = Encoding.UTF8.GetBytes(a.Body);
                    // The length counts encoded bytes, which exceeds the character count for text
                    // beyond ASCII.
                    ctx.Response.ContentLength64 = bytes.Length;
                    await ctx.Response.OutputStream.WriteAsync(bytes, stop.Token);
                    ctx.Response.Close();
                }
                catch (Exception)
                {
                    // On any failure, including a throwing Handler, the connection is dropped so
                    // that the client sees an error instead of waiting.
                    try { ctx.Response.Abort(); }
                    catch (Exception) { }
                }
            });
        }
    }

    public void Dispose()
    {
        // Cancelling comes first, so delayed answers give up before the listener closes under
        // them.
        stop.Cancel();
        try { listener.Stop(); }
        catch (ObjectDisposedException) { }
        listener.Close();
    }
}
