/*
 * Runs a real HTTP listener on a loopback port inside the test process. The constructor picks a
 * port, starts listening and launches one background loop; the loop reads a request body, records
 * the request, asks the test's callback for a reply and writes it. Requests are handled one after
 * another, and the callback runs off the test's own thread. Disposing closes the listener, which
 * ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quartzveil.Tests;

/// <summary>A real HTTP server on 127.0.0.1 for one test: it answers every request with what the test says.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<HttpListenerRequest, string, (int Status, string Body)?> answer;
    private readonly CancellationTokenSource stop = new();

    /// <param name="answer">Status and body for a request and its body; null never answers.</param>
    public LocalHttpServer(Func<HttpListenerRequest, string, (int Status, string Body)?> answer)
    {
        this.answer = answer;
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string Host => $"http://127.0.0.1:{Port}";

    /// <summary>
    /// Concurrent because the background loop adds entries while the test's thread may be reading
    /// them.
    /// </summary>
    public ConcurrentQueue<(string Method, string Path, string ContentType, string Body)> Requests { get; } = new();

    /// <summary>A port nothing listens on (for "no server").</summary>
    public static int FreePort()
    {
        // Port 0 lets the operating system choose; the number is known only after Start, and is
        // released again before returning.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending wait throw one of these, so this is the
                // normal way out of the loop.
                return;
            }

            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            // Recorded before the callback is asked, so a request that never gets an answer still
            // shows up here.
            Requests.Enqueue((context.Request.HttpMethod, context.Request.Url!.AbsolutePath, context.Request.ContentType ?? "", body));
            if (answer(context.Request, body) is not { } reply) continue; // held open until the server stops
            context.Response.StatusCode = reply.Status;
            var bytes = Encoding.UTF8.GetBytes(reply.Body);
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
    }
}
