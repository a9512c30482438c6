/*
 * Exercises the toolkit's file, download, cache and audio loading calls against a real temporary
 * folder and a loopback HTTP server. Asynchronous calls start through OnMain, so that their awaits
 * resume on the engine's frame loop, and Await then steps frames until the task ends. Blocking
 * calls run directly. Failures are expected as empty or null results, error callbacks and log
 * messages, not as exceptions. The engine run, server and folder belong to one test instance and
 * are released in Dispose.
 */
using System.Buffers.Binary;
using Engine;
using Engine.Audio;
using Game.Tests.Resources;
using Vorlik.Toolkits;

namespace Game.Tests.Toolkit;

public sealed class FilesAndDownloadsTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly LoopbackServer server = new();
    /// <summary>
    /// The random suffix keeps tests from sharing files. Nothing creates the folder here; the first
    /// save has to.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "snakes-files-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Field initialisers run first, so the engine run already exists when the limit is set. One
    /// second keeps the stalled download short.
    /// </summary>
    public FilesAndDownloadsTests() => Utils.RequestTimeout = TimeSpan.FromSeconds(1);

    public void Dispose()
    {
        server.Dispose();
        run.Dispose();
        // Tests that only download never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private string PathOf(string name) => Path.Combine(folder, name);

    /// <summary>A little WAV file: 16-bit PCM, two channels.</summary>
    internal static byte[] Wav(short[] interleaved, int channels = 2, int rate = 8000)
    {
        var data = new byte[interleaved.Length * 2];
        for (int i = 0; i < interleaved.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), interleaved[i]);
        // The header takes 44 bytes: 12 for RIFF and WAVE, 24 for the format chunk and 8 for the
        // data chunk's name and length.
        var f = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(f);
        // This length leaves out the first 8 bytes, so it is 44 - 8 = 36 plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(f.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(16), 16);
        // Format 1 means uncompressed PCM.
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(24), rate);
        // Bytes per second; the defaults give 8000 * 2 * 2 = 32000.
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(28), rate * channels * 2);
        // Bytes per frame, one 16-bit sample for each channel: 4 for stereo.
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(34), 16);
        "data"u8.CopyTo(f.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(40), data.Length);
        data.CopyTo(f, 44);
        return f;
    }

    [Fact]
    public void Files_are_written_whole_into_new_folders_and_read_back()
    {
        string path = PathOf("a/b/c.bin");
        string? completed = null;
        Utils.SaveBinaryToFile(new byte[] { 1, 2, 3 }, path, p => completed = p);
        Assert.Equal(path, completed);
        byte[]? read = null;
        Utils.ReadBinaryFromFile(path, b => read = b, null);
        Assert.Equal(new byte[] { 1, 2, 3 }, read);
        // Await needs a task with a result, so the continuation supplies a dummy 0. It also runs
        // when the save fails and hides that error, which is why the file's content is checked
        // next.
        run.Host.Await(run.Host.OnMain(() => Utils.SaveBinaryToFileAsync(new byte[] { 9 }, path, null).ContinueWith(_ => 0)));
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
        // Only the target may remain in the folder after two saves, with no temporary file beside
        // it.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));

        string? error = null;
        Utils.ReadBinaryFromFile(PathOf("missing"), _ => Assert.Fail("no file"), e => error = e);
        Assert.StartsWith("Error reading file: ", error);
        // Backslashes must count as separators on systems whose own path functions do not treat
        // them so.
        Assert.Equal("c.bin", Utils.GetFileNameFromPathManual(@"C:\x\y\c.bin"));
        Assert.Equal("plain", Utils.GetFileNameFromPathManual("plain"));
    }

    [Fact]
    public void A_failed_save_keeps_the_old_file()
    {
        string path = PathOf("keep.bin");
        Utils.SaveBinaryToFile(new byte[] { 1, 1 }, path);
        // Data that cannot be written fails the save: the old file stays whole and no temporary file is left.
        bool called = false;
        Utils.SaveBinaryToFile(null!, path, _ => called = true);
        Assert.False(called);
        Assert.Contains(run.Messages(LogLevel.Error), m => m.StartsWith("Error saving file: ", StringComparison.Ordinal));
        Assert.Equal(new byte[] { 1, 1 }, File.ReadAllBytes(path));
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.Contains(".tmp-", StringComparison.Ordinal));
    }

    [Fact]
    public void Downloads_report_success_missing_files_and_stalls()
    {
        server.Handler = r => r.Path switch
        {
            "/ok" => ServerReply.Ok("payload"),
            "/stall" => ServerReply.Stall,
            _ => ServerReply.NotFound,
        };
        var host = run.Host;
        Assert.Equal("payload"u8.ToArray(), host.Await(host.OnMain(() => Utils.DownloadBinaryFileAsync(server.Url + "/ok", null, null))));

        var errors = new List<string>();
        Assert.Empty(host.Await(host.OnMain(() => Utils.DownloadBinaryFileAsync(server.Url + "/nope", null, errors.Add))));
        Assert.Equal("HTTP/1.1 404 Not Found", Assert.Single(errors));
        Assert.Contains($"Download failed: url = {server.Url}/nope ,reason = HTTP/1.1 404 Not Found", run.Messages(LogLevel.Error));

        // A stalled reply ends at the request limit instead of holding the caller.
        Assert.Empty(host.Await(host.OnMain(() => Utils.DownloadBinaryFileAsync(server.Url + "/stall", null, errors.Add)), seconds: 5));
        Assert.Equal("Request timeout", errors[^1]);

        // The blocking form uses the synchronous send, so it cannot deadlock on the main thread.
        byte[]? handed = null;
        Assert.Equal("payload"u8.ToArray(), host.OnMain(() => Utils.DownloadBinaryFile(server.Url + "/ok", b => handed = b)));
        Assert.NotNull(handed);
        // A failure in the blocking form gives an empty array even without a callback, and its log
        // line carries the reason without the address.
        Assert.Empty(Utils.DownloadBinaryFile(server.Url + "/nope", null));
        Assert.Contains("Download failed: HTTP/1.1 404 Not Found", run.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_cache_downloads_only_when_the_file_is_missing_and_never_caches_a_failure()
    {
        var host = run.Host;
        string local = PathOf("cache/remote.txt");
        server.Handler = _ => ServerReply.NotFound;
        var errors = new List<string>();
        Assert.Empty(host.Await(host.OnMain(() => Utils.ReadRemoteFileAsync(local, server.Url + "/f", null, errors.Add))));
        Assert.Equal("Download Failed", Assert.Single(errors));
        // An error page saved here would be served as a hit from then on, and the second attempt
        // below would not reach the server.
        Assert.False(File.Exists(local));

        server.Handler = _ => ServerReply.Ok("remote bytes");
        Assert.Equal("remote bytes"u8.ToArray(), host.Await(host.OnMain(() => Utils.ReadRemoteFileAsync(local, server.Url + "/f", null, null))));
        Assert.Equal("remote bytes"u8.ToArray(), File.ReadAllBytes(local));
        // Later reads are compared with this count to prove that they made no request.
        int asked = server.Requests.Length;

        // A hit reads the file back and never contacts the server, in both forms.
        File.WriteAllText(local, "edited");
        byte[]? got = null;
        Assert.Equal("edited"u8.ToArray(), host.Await(host.OnMain(() => Utils.ReadRemoteFileAsync(local, server.Url + "/f", b => got = b, null))));
        Assert.Equal("edited"u8.ToArray(), got);
        Assert.Equal("edited"u8.ToArray(), Utils.ReadRemoteFile(local, server.Url + "/f", null, null));
        Assert.Equal(asked, server.Requests.Length);

        string other = PathOf("cache/sync.txt");
        Assert.Equal("remote bytes"u8.ToArray(), Utils.ReadRemoteFile(other, server.Url + "/g", null, null));
        // CacheFile hands back nothing to wait for, so the test steps frames until the file
        // appears.
        Utils.CacheFile(PathOf("cache/bg.txt"), server.Url + "/h");
        host.PumpUntil(() => File.Exists(PathOf("cache/bg.txt")));
    }

    [Fact]
    public void LoadAudioClipAsync_reads_wav_from_disk_or_an_address()
    {
        var host = run.Host;
        var wav = Wav(new short[] { 16384, -16384, 32767, 32767 });
        // A local folder whose name holds "http" is still a file.
        string path = PathOf("httpcache/clip.wav");
        Utils.SaveBinaryToFile(wav, path);
        var clip = host.Await(host.OnMain(() => Utils.LoadAudioClipAsync(path)));
        Assert.NotNull(clip);
        Assert.Equal(8000, clip!.Frequency);
        // Each stereo frame is averaged into one sample: 16384 and -16384 cancel to 0, and two
        // 32767 give 32767 / 32768.
        Assert.Equal(new[] { 0f, 32767f / 32768f }, clip.Samples.ToArray());
        Assert.Contains("LoadAudioClipAsync file://" + path, run.Messages(LogLevel.Info));

        server.Handler = r => r.Path == "/clip.wav" ? ServerReply.Ok(wav) : ServerReply.Ok("not a wav");
        Assert.NotNull(host.Await(host.OnMain(() => Utils.LoadAudioClipAsync(server.Url + "/clip.wav"))));
        Assert.Null(host.Await(host.OnMain(() => Utils.LoadAudioClipAsync(server.Url + "/text"))));
        Assert.Null(host.Await(host.OnMain(() => Utils.LoadAudioClipAsync(PathOf("none.wav")))));
        // The body that is not a WAV and the missing file each log one error; the successful loads
        // add none.
        Assert.Equal(2, run.Messages(LogLevel.Error).Count(m => m.StartsWith("Error loading audio: ", StringComparison.Ordinal)));
    }
}
