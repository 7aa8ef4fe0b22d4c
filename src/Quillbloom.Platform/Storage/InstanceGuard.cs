using System.Net.Sockets;
using System.Text;
using Quillbloom.Platform.Loop;

namespace Quillbloom.Platform.Storage;

/// <summary>
/// One running copy of the app per data folder. The first start holds the data folder's lock
/// file for as long as it runs and listens for later starts; a later start on the same folder
/// asks the running copy to bring its window forward and ends, so two windows never hold (and
/// write) two copies of one store. The lock goes with the process, even a killed one.
/// </summary>
/// <remarks>
/// The running copy listens on a local socket in the abstract namespace (no file appears in the
/// data folder), named from a hash of the user and the folder's full path. It reads one line and
/// does one thing for it; anything else that connects is ignored.
/// </remarks>
public sealed class InstanceGuard : IDisposable
{
    /// <summary>What a later start sends, and what the running copy answers once it has taken it.</summary>
    private const string RaiseRequest = "raise", Raised = "raised";

    private readonly Socket? _listener;
    private readonly Thread? _thread;
    private volatile bool _disposed;
    private int _pending;

    private InstanceGuard(FileStream? held, Socket? listener, bool anotherRuns = false)
    {
        Lock = held;
        AnotherRuns = anotherRuns;
        _listener = listener;
        if (listener == null) return;
        _thread = new Thread(Listen) { IsBackground = true, Name = "second start listener" };
        _thread.Start();
    }

    /// <summary>The data folder's lock, held by this copy; none when another copy holds it.</summary>
    public FileStream? Lock { get; }

    /// <summary>True when another copy of the app runs on the data folder (holds its lock).</summary>
    public bool AnotherRuns { get; }

    /// <summary>Called on the listener's thread when a later start asked for the window; the main loop also polls <see cref="TakeRequest"/>.</summary>
    public Action? Requested { get; set; }

    /// <summary>Claims <paramref name="dataFolder"/> for this copy, or finds that another copy has it.</summary>
    public static InstanceGuard Claim(string dataFolder, Log? log = null)
    {
        FileStream held;
        try
        {
            Directory.CreateDirectory(dataFolder);
            held = new FileStream(Path.Combine(dataFolder, Leftovers.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return new InstanceGuard(null, null, anotherRuns: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot hold the lock (read-only, not a folder) is no sign of another copy:
            // the app runs, and its store says for itself what it can and cannot write.
            return new InstanceGuard(null, null);
        }
        Socket? listener = null;
        try
        {
            listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(Endpoint(dataFolder));
            listener.Listen(4);
        }
        catch (SocketException e)
        {
            // Without it a later start cannot reach this copy, and says so; this copy runs on.
            log?.Warning($"A later start on this data folder will not be able to bring this window forward: {e.Message}");
            listener?.Dispose();
            listener = null;
        }
        return new InstanceGuard(held, listener);
    }

    /// <summary>
    /// From a later start: asks the copy that runs on <paramref name="dataFolder"/> to bring its
    /// window forward. True once it answered; false when it cannot be reached within <paramref name="wait"/>
    /// (it may still be starting: the attempt is repeated until then).
    /// </summary>
    public static bool AskToRaise(string dataFolder, TimeSpan wait)
    {
        var until = DateTime.UtcNow + wait;
        do
        {
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.ReceiveTimeout = socket.SendTimeout = 2000;
                socket.Connect(Endpoint(dataFolder));
                socket.Send(Encoding.ASCII.GetBytes(RaiseRequest + "\n"));
                var answer = new byte[16];
                var n = socket.Receive(answer);
                if (Encoding.ASCII.GetString(answer, 0, n).StartsWith(Raised, StringComparison.Ordinal)) return true;
            }
            catch (SocketException)
            {
            }
            Thread.Sleep(100);
        } while (DateTime.UtcNow < until);
        return false;
    }

    // The lock taken by another process: EWOULDBLOCK on Linux, a sharing violation on Windows.
    private static bool IsHeldElsewhere(IOException e) => e.HResult == 11 || (e.HResult & 0xFFFF) == 32;

    /// <summary>True once for each request from a later start since the last call.</summary>
    public bool TakeRequest() => Interlocked.Exchange(ref _pending, 0) != 0;

    private void Listen()
    {
        var buffer = new byte[64];
        while (!_disposed)
        {
            try
            {
                using var client = _listener!.Accept();
                client.ReceiveTimeout = client.SendTimeout = 2000;
                var n = client.Receive(buffer);
                if (Encoding.ASCII.GetString(buffer, 0, n).TrimEnd('\n') != RaiseRequest) continue;
                Interlocked.Exchange(ref _pending, 1);
                Requested?.Invoke();
                client.Send(Encoding.ASCII.GetBytes(Raised + "\n"));
            }
            catch (SocketException)
            {
                if (_disposed) return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
        }
    }

    /// <summary>The socket's name for this user and this folder: the same for every path that spells the folder the same way.</summary>
    private static UnixDomainSocketEndPoint Endpoint(string dataFolder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        var user = Environment.UserName;
        var hash = Convert.ToHexStringLower(Sha256.HashData(Encoding.UTF8.GetBytes(user + "\n" + full)))[..32];
        // A leading NUL puts the name in the abstract namespace: nothing on disk, gone with the process.
        return new UnixDomainSocketEndPoint("\0quillbloom-" + hash);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _listener?.Dispose();
        Lock?.Dispose();
    }
}
