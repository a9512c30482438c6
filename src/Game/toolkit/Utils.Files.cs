using System.Net;
using Engine;
using Engine.Audio;

namespace Vorlik.Toolkits;

public static partial class Utils
{
    // --- transport ---------------------------------------------------------------------------------------

    private static HttpClient http = NewClient();
    private static TimeSpan requestTimeout = TimeSpan.FromSeconds(30);

    static Utils() => EngineStatics.Register(ResetStatics);

    private static HttpClient NewClient() => new(new SocketsHttpHandler { AllowAutoRedirect = true }, disposeHandler: true)
    {
        // Each request carries its own limit (RequestTimeout) through a cancellation token.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>The HTTP client every download, post and stage-data request goes through (replaceable for tests).</summary>
    public static HttpClient Http
    {
        get => http;
        set => http = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The time limit of every request, 30 s unless set: a stalled server must not hold the queue or a caller
    /// for the rest of the run.
    /// </summary>
    public static TimeSpan RequestTimeout
    {
        get => requestTimeout;
        set => requestTimeout = value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>The outcome of one request: the body on success, else the error text the callers report.</summary>
    internal readonly record struct WebResult(bool Ok, byte[] Body, string Error, bool ConnectionError);

    internal static async Task<WebResult> SendAsync(HttpMethod method, string url, HttpContent? content, TimeSpan limit)
    {
        using var cancel = new CancellationTokenSource(limit);
        HttpRequestMessage? request = null;
        try
        {
            request = new HttpRequestMessage(method, url) { Content = content };
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(cancel.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode
                ? new WebResult(true, body, "", false)
                : new WebResult(false, body, StatusText(response), false);
        }
        catch (OperationCanceledException)
        {
            return new WebResult(false, Array.Empty<byte>(), "Request timeout", true);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UriFormatException or InvalidOperationException or NotSupportedException)
        {
            return new WebResult(false, Array.Empty<byte>(), e.Message, true);
        }
        finally
        {
            if (request != null) request.Dispose();
            else content?.Dispose();
        }
    }

    /// <summary>The synchronous send, for callers that block: waiting on an asynchronous send from the main thread would deadlock.</summary>
    internal static WebResult Send(HttpMethod method, string url, TimeSpan limit)
    {
        using var cancel = new CancellationTokenSource(limit);
        HttpRequestMessage? request = null;
        try
        {
            request = new HttpRequestMessage(method, url);
            using var response = http.Send(request, HttpCompletionOption.ResponseContentRead, cancel.Token);
            using var stream = response.Content.ReadAsStream(cancel.Token);
            using var body = new MemoryStream();
            stream.CopyTo(body);
            return response.IsSuccessStatusCode
                ? new WebResult(true, body.ToArray(), "", false)
                : new WebResult(false, body.ToArray(), StatusText(response), false);
        }
        catch (OperationCanceledException)
        {
            return new WebResult(false, Array.Empty<byte>(), "Request timeout", true);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UriFormatException or InvalidOperationException or NotSupportedException)
        {
            return new WebResult(false, Array.Empty<byte>(), e.Message, true);
        }
        finally
        {
            request?.Dispose();
        }
    }

    private static string StatusText(HttpResponseMessage response) =>
        $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {response.ReasonPhrase}";

    // --- files -------------------------------------------------------------------------------------------

    /// <summary>
    /// Writes the bytes as the whole file, creating its folder. The bytes go to a temporary file that then
    /// replaces the old one, so a failure leaves the previous file as it was, never a partial one.
    /// </summary>
    public static void SaveBinaryToFile(byte[] data, string filePath)
    {
        try
        {
            WriteReplacing(filePath, tmp => File.WriteAllBytes(tmp, data));
        }
        catch (Exception e)
        {
            Log.Error("Error saving file: " + e.Message);
        }
    }

    /// <summary>As <see cref="SaveBinaryToFile(byte[], string)"/> through a 4096-byte write stream; onComplete(filePath) after the file is closed.</summary>
    public static void SaveBinaryToFile(byte[] data, string filePath, Action<string>? onComplete)
    {
        try
        {
            WriteReplacing(filePath, tmp =>
            {
                using var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096);
                fs.Write(data, 0, data.Length);
            });
        }
        catch (Exception e)
        {
            Log.Error("Error saving file: " + e.Message);
            return;
        }
        onComplete?.Invoke(filePath);
    }

    public static async Task SaveBinaryToFileAsync(byte[] data, string filePath, Action<string>? onComplete)
    {
        string? tmp = null;
        try
        {
            tmp = PrepareTemp(filePath);
            await using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, useAsync: true))
            {
                await fs.WriteAsync(data);
            }
            File.Move(tmp, filePath, overwrite: true);
            tmp = null;
        }
        catch (Exception e)
        {
            Log.Error("Error saving file: " + e.Message);
            return;
        }
        finally
        {
            if (tmp != null) TryDelete(tmp);
        }
        onComplete?.Invoke(filePath);
    }

    private static void WriteReplacing(string filePath, Action<string> write)
    {
        string tmp = PrepareTemp(filePath);
        try
        {
            write(tmp);
            File.Move(tmp, filePath, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    private static string PrepareTemp(string filePath)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return filePath + ".tmp-" + Guid.NewGuid().ToString("N");
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Reads the whole file (others may read it meanwhile) and hands the bytes to onComplete.</summary>
    public static void ReadBinaryFromFile(string filePath, Action<byte[]>? onComplete, Action<string>? onError)
    {
        byte[] bytes;
        try
        {
            using var fs = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        catch (Exception e)
        {
            ReportReadError(e, onError);
            return;
        }
        onComplete?.Invoke(bytes);
    }

    public static async Task ReadBinaryFromFileAsync(string filePath, Action<byte[]>? onComplete, Action<string>? onError)
    {
        byte[] bytes;
        try
        {
            bytes = await ReadAllAsync(filePath);
        }
        catch (Exception e)
        {
            ReportReadError(e, onError);
            return;
        }
        onComplete?.Invoke(bytes);
    }

    private static async Task<byte[]> ReadAllAsync(string filePath)
    {
        await using var fs = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
        var bytes = new byte[fs.Length];
        await fs.ReadExactlyAsync(bytes);
        return bytes;
    }

    private static void ReportReadError(Exception e, Action<string>? onError)
    {
        string message = "Error reading file: " + e.Message;
        if (onError != null) onError(message);
        else Log.Error(message);
    }

    /// <summary>The part after the last "/" or "\" (the whole text when there is neither).</summary>
    public static string GetFileNameFromPathManual(string path)
    {
        int cut = path.LastIndexOfAny(['/', '\\']);
        return cut < 0 ? path : path[(cut + 1)..];
    }

    // --- downloads -----------------------------------------------------------------------------------------

    /// <summary>Downloads the address, blocking the calling thread (within the request limit); an empty array on failure.</summary>
    public static byte[] DownloadBinaryFile(string url, Action<byte[]>? onComplete)
    {
        var result = Send(HttpMethod.Get, url, requestTimeout);
        if (!result.Ok)
        {
            Log.Error("Download failed: " + result.Error);
            return Array.Empty<byte>();
        }
        onComplete?.Invoke(result.Body);
        return result.Body;
    }

    public static async Task<byte[]> DownloadBinaryFileAsync(string url, Action<byte[]>? onComplete, Action<string>? onError)
    {
        var result = await SendAsync(HttpMethod.Get, url, null, requestTimeout);
        if (!result.Ok)
        {
            onError?.Invoke(result.Error);
            Log.Error("Download failed: url = " + url + " ,reason = " + result.Error);
            return Array.Empty<byte>();
        }
        onComplete?.Invoke(result.Body);
        return result.Body;
    }

    // --- remote-file cache -----------------------------------------------------------------------------------

    /// <summary>
    /// The bytes of the cached copy at localPath, downloading it first when no file is there. A failed download
    /// writes nothing (the next call tries again); the caller always gets the bytes read back from the file.
    /// </summary>
    public static async Task<byte[]> ReadRemoteFileAsync(string localPath, string remotePath, Action<byte[]>? onComplete, Action<string>? onError)
    {
        try
        {
            if (!File.Exists(localPath))
            {
                var data = await DownloadBinaryFileAsync(remotePath, null, null);
                if (data.Length == 0)
                {
                    onError?.Invoke("Download Failed");
                    return Array.Empty<byte>();
                }
                // Another read of the same path may have saved it meanwhile.
                if (!File.Exists(localPath)) SaveBinaryToFile(data, localPath);
            }
            var bytes = await ReadAllAsync(localPath);
            onComplete?.Invoke(bytes);
            return bytes;
        }
        catch (Exception e)
        {
            ReportReadError(e, onError);
            return Array.Empty<byte>();
        }
    }

    public static byte[] ReadRemoteFile(string localPath, string remotePath, Action<byte[]>? onComplete, Action<string>? onError)
    {
        try
        {
            if (!File.Exists(localPath))
            {
                var data = DownloadBinaryFile(remotePath, null);
                if (data.Length == 0)
                {
                    onError?.Invoke("Download Failed");
                    return Array.Empty<byte>();
                }
                SaveBinaryToFile(data, localPath);
            }
            using var fs = new FileStream(localPath, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            var bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
            onComplete?.Invoke(bytes);
            return bytes;
        }
        catch (Exception e)
        {
            ReportReadError(e, onError);
            return Array.Empty<byte>();
        }
    }

    /// <summary>Fire-and-forget: caches the remote file at local when it is not there yet.</summary>
    public static void CacheFile(string local, string remote) => _ = ReadRemoteFileAsync(local, remote, _ => { }, _ => { });

    // --- sound clips -----------------------------------------------------------------------------------------

    /// <summary>
    /// A clip from a WAV file or address: a path starting with "http://" or "https://" is downloaded, anything else
    /// is read as "file://" + path from disk. Failures log "Error loading audio: " + why and give null.
    /// </summary>
    public static async Task<AudioClip?> LoadAudioClipAsync(string filePath)
    {
        bool remote = filePath.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || filePath.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        string address = remote ? filePath : "file://" + filePath;
        Log.Info("LoadAudioClipAsync " + address);
        try
        {
            byte[] bytes;
            if (remote)
            {
                var result = await SendAsync(HttpMethod.Get, address, null, requestTimeout);
                if (!result.Ok)
                {
                    Log.Error("Error loading audio: " + result.Error);
                    return null;
                }
                bytes = result.Body;
            }
            else
            {
                bytes = await ReadAllAsync(address["file://".Length..]);
            }
            return WavDecoder.Decode(bytes, filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("Error loading audio: " + e.Message);
            return null;
        }
    }

    private static void ResetStatics()
    {
        requestTimeout = TimeSpan.FromSeconds(30);
        ResetServerStatics();
    }
}
