using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quartzveil.Tests;

/// <summary>
/// A peer on 127.0.0.1 that speaks HTTP by hand, so that it can misbehave as a real server never would on purpose:
/// endless bodies, lengths it does not keep to, bytes trickled. It counts what it got out before the client hung up.
/// </summary>
internal sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, Peer, Task> answer;
    private readonly CancellationTokenSource stop = new();
    private long sent;

    /// <param name="answer">Writes the reply to a request, given its request line ("POST /getclearno.php").</param>
    public RawHttpServer(Func<string, Peer, Task> answer)
    {
        this.answer = answer;
        listener.Start();
        // Threads of its own, not the pool's: with the suite's tests side by side the pool can be slow to lend one,
        // and a peer that reads a request only after the game gave up on it tests nothing of the game.
        new Thread(Serve) { IsBackground = true, Name = "raw http accept" }.Start();
    }

    public string Host => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>The request lines, in the order they came.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Bytes the client took from this server, headers and bodies together.</summary>
    public long BytesSent => Interlocked.Read(ref sent);

    private void Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient connection;
            try
            {
                connection = listener.AcceptTcpClient();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            new Thread(() => Converse(connection)) { IsBackground = true, Name = "raw http peer" }.Start();
        }
    }

    private void Converse(TcpClient connection)
    {
        using var _ = connection;
        var stream = connection.GetStream();
        try
        {
            var line = ReadRequest(stream);
            answer(line, new Peer(stream, this)).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client hung up, or the test is over.
        }
    }

    /// <summary>Reads the head and the body the head announces; returns the request line, counted once the head is in.</summary>
    private string ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (stream.Read(one) == 0) throw new IOException("the client hung up before its request ended");
            head.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var words = lines[0].Split(' ');
        var line = words[0] + " " + words[1];
        Requests.Enqueue(line);
        var length = lines.Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(p => int.Parse(p[1].Trim(), System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
        stream.ReadExactly(new byte[length]);
        return line;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    /// <summary>The server's end of one conversation.</summary>
    internal sealed class Peer(NetworkStream stream, RawHttpServer server)
    {
        public Task Send(string text) => Send(Encoding.UTF8.GetBytes(text));

        public async Task Send(byte[] bytes)
        {
            await stream.WriteAsync(bytes, server.stop.Token);
            Interlocked.Add(ref server.sent, bytes.Length);
        }

        /// <summary>Sends <paramref name="block"/> again and again until the client hangs up (or the total is reached).</summary>
        public async Task SendRepeatedly(byte[] block, long total)
        {
            for (long done = 0; done < total; done += block.Length) await Send(block);
        }

        public Task Pause(double seconds) => Task.Delay(TimeSpan.FromSeconds(seconds), server.stop.Token);
    }
}
