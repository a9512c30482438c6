using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Hosting;

namespace Game.Tests.Toolkit;

/// <summary>One request the loopback server received.</summary>
public sealed record ServerRequest(string Method, string Path, string Body, DateTime At);

/// <summary>What the server answers: a status and a body; <see cref="Stall"/> never answers.</summary>
public sealed record ServerReply(int Status, byte[] Body)
{
    public static readonly ServerReply Stall = new(-1, Array.Empty<byte>());
    public static ServerReply Ok(string text) => new(200, Encoding.UTF8.GetBytes(text));
    public static ServerReply Ok(byte[] body) => new(200, body);
    public static readonly ServerReply NotFound = new(404, Encoding.UTF8.GetBytes("missing"));
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a port of its own, for download and post tests: it records every request
/// and answers with <see cref="Handler"/>. Nothing leaves the machine.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<ServerRequest> requests = new();
    private readonly CancellationTokenSource stop = new();

    public Func<ServerRequest, ServerReply> Handler { get; set; } = _ => ServerReply.NotFound;

    public LoopbackServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public ServerRequest[] Requests
    {
        get { lock (requests) return requests.ToArray(); }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            while (!stop.IsCancellationRequested)
            {
                var head = await ReadHead(stream);
                if (head == null) return;
                var lines = head.Split("\r\n");
                var first = lines[0].Split(' ');
                int length = 0;
                foreach (var l in lines)
                {
                    if (l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(l[15..].Trim());
                }
                var body = new byte[length];
                await stream.ReadExactlyAsync(body, stop.Token);
                var request = new ServerRequest(first[0], first[1], Encoding.UTF8.GetString(body), DateTime.UtcNow);
                lock (requests) requests.Add(request);
                var reply = Handler(request);
                if (reply.Status < 0)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                var text = $"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Not Found")}\r\nContent-Length: {reply.Body.Length}\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(text), stop.Token);
                await stream.WriteAsync(reply.Body, stop.Token);
            }
        }
        catch (Exception)
        {
            // The client went away or the server stops.
        }
    }

    private async Task<string?> ReadHead(NetworkStream stream)
    {
        var sb = new StringBuilder();
        var one = new byte[1];
        while (true)
        {
            int n = await stream.ReadAsync(one, stop.Token);
            if (n == 0) return null;
            sb.Append((char)one[0]);
            if (sb.Length >= 4 && sb[^1] == '\n' && sb[^2] == '\r' && sb[^3] == '\n' && sb[^4] == '\r') return sb.ToString(0, sb.Length - 4);
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

/// <summary>Helpers for toolkit tasks on the headless engine: start them on the main thread, pump frames until they end.</summary>
public static class MainThreadTasks
{
    /// <summary>Runs the call with the engine's main-thread context current, so its awaits come back on the frame loop.</summary>
    public static T OnMain<T>(this HeadlessHost host, Func<T> call)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Runtime.MainThread);
        try { return call(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>Steps frames until the condition holds, within a real-time limit.</summary>
    public static void PumpUntil(this HeadlessHost host, Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), $"not done within {seconds} s of real time");
    }

    public static T Await<T>(this HeadlessHost host, Task<T> task, double seconds = 10)
    {
        host.PumpUntil(() => task.IsCompleted, seconds);
        return task.GetAwaiter().GetResult();
    }
}
