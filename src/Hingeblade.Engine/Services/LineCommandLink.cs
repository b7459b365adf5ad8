using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;

namespace Hingeblade.Engine.Services;

/// <summary>
/// Sends text commands, one a line, to a TCP server on a worker thread, so the game never waits on the network.
/// It connects when there is something to send, reconnects quietly after a failure (at most every few seconds),
/// and says once in the log that the server cannot be reached. Commands that cannot be sent are dropped: a split
/// timer that was not listening has nothing to catch up on.
/// </summary>
public sealed class LineCommandLink : IDisposable
{
    private readonly string _host;
    private readonly int _port;
    private readonly Log _log;
    private readonly Channel<string> _queue = Channel.CreateBounded<string>(new BoundedChannelOptions(256) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true });
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _worker;
    private readonly TimeSpan _retryDelay;

    public LineCommandLink(string host, int port, Log log, TimeSpan? retryDelay = null)
    {
        _host = host;
        _port = port;
        _log = log;
        _retryDelay = retryDelay ?? TimeSpan.FromSeconds(5);
        _worker = Task.Run(RunAsync);
    }

    /// <summary>Queues a command; never blocks.</summary>
    public void Send(string command) => _queue.Writer.TryWrite(command);

    private async Task RunAsync()
    {
        TcpClient? client = null;
        NetworkStream? stream = null;
        bool reportedDown = false;
        var retryAt = DateTime.MinValue;
        try
        {
            await foreach (var command in _queue.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
            {
                if (stream is null)
                {
                    if (DateTime.UtcNow < retryAt) continue;
                    try
                    {
                        client = new TcpClient { NoDelay = true };
                        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                        timeout.CancelAfter(TimeSpan.FromSeconds(2));
                        await client.ConnectAsync(_host, _port, timeout.Token).ConfigureAwait(false);
                        stream = client.GetStream();
                        if (reportedDown) _log.Info($"LiveSplit Server at {_host}:{_port} reached.");
                        reportedDown = false;
                    }
                    catch (Exception e) when (e is SocketException or OperationCanceledException or IOException && !_stop.IsCancellationRequested)
                    {
                        client?.Dispose();
                        client = null;
                        retryAt = DateTime.UtcNow + _retryDelay;
                        if (!reportedDown) _log.Warning($"LiveSplit Server at {_host}:{_port} cannot be reached ({e.Message}); the game goes on without it and tries again now and then.");
                        reportedDown = true;
                        continue;
                    }
                }
                try
                {
                    var bytes = Encoding.UTF8.GetBytes(command + "\r\n");
                    await stream.WriteAsync(bytes, _stop.Token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
                {
                    stream.Dispose();
                    client?.Dispose();
                    stream = null;
                    client = null;
                    retryAt = DateTime.UtcNow + _retryDelay;
                    if (!reportedDown) _log.Warning($"LiveSplit Server at {_host}:{_port} went away ({e.Message}).");
                    reportedDown = true;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Shut down.
        }
        finally
        {
            stream?.Dispose();
            client?.Dispose();
        }
    }

    /// <summary>Sends what is queued (waiting at most <paramref name="timeout"/>), then closes the connection.</summary>
    public void Flush(TimeSpan timeout)
    {
        _queue.Writer.TryComplete();
        _worker.Wait(timeout);
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        if (!_worker.Wait(TimeSpan.FromMilliseconds(500))) _stop.Cancel();
        try
        {
            _worker.Wait(TimeSpan.FromSeconds(1));
        }
        catch (AggregateException)
        {
            // The worker's own failures were logged where they happened.
        }
        _stop.Dispose();
    }
}
