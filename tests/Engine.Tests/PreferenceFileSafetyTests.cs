/*
 * Exercises FilePreferenceStore against damaged files and failing writes, on real files in a
 * temporary folder. Each test plants a file or limits the disk, opens a store through Open, and
 * then compares three things: the log entries, the files left in the folder, and the values that a
 * store returns. Log subscriptions are scoped with using blocks, so only entries raised during the
 * step under test are counted. The tests share the folder, the clock field and the Damages table,
 * while FaultyFiles stands between store and disk to make writes fail part way.
 */
using System.Text;

namespace Engine.Tests;

/// <summary>Damaged preference files, failing disks and the copies kept aside.</summary>
public sealed class PreferenceFileSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets a folder of
    /// its own and Dispose removes it with whatever copies the store left there.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory();
    private string PrefsPath => Path.Combine(dir.FullName, "prefs.json");
    /// <summary>
    /// The store gets this through a delegate that reads the field, so a test moves the clock by
    /// assigning here. It stands still otherwise, which lets a test make two copies at the same
    /// instant.
    /// </summary>
    private DateTime now = new(2026, 12, 26, 20, 15, 0, 123, DateTimeKind.Utc);

    public void Dispose() => dir.Delete(true);

    private FilePreferenceStore Open(IStorageFiles? files = null) => new(PrefsPath, files, () => now);

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// One entry for each getter the damage test uses: int, string and float. The Chinese text
    /// takes more bytes than characters, so cuts measured from the end must use the encoded length
    /// and not Good.Length.
    /// </summary>
    private const string Good = "{\n  \"a\": { \"i\": 7 },\n  \"b\": { \"s\": \"我的记录\" },\n  \"c\": { \"f\": 0.5 }\n}";

    /// <summary>The damaged files by name (made when a case runs, so that the test list stays small), and the entries that must survive them.</summary>
    private static readonly Dictionary<string, (Func<byte[]> Bytes, string[] Survivors)> Damages = new()
    {
        ["empty"] = (() => [], []),
        ["zero bytes"] = (() => new byte[64], []),
        ["random bytes"] = (() => Noise(4096, 7), []),
        ["cut inside the first entry"] = (() => Utf8(Good)[..12], []),
        ["cut after the first entry"] = (() => Utf8(Good)[..Good.IndexOf("\"b\"", StringComparison.Ordinal)], ["a"]),
        ["cut inside the last entry"] = (() => Utf8(Good)[..(Utf8(Good).Length - 8)], ["a", "b"]),
        ["cut before the closing brace"] = (() => Utf8(Good)[..(Utf8(Good).Length - 1)], ["a", "b", "c"]),
        ["an array"] = (() => Utf8("[1, 2, 3]"), []),
        ["entries of the wrong shape"] = (() => Utf8("{\"a\":{\"i\":7},\"x\":5,\"y\":{\"i\":\"text\"},\"c\":{\"f\":0.5}}"), ["a", "c"]),
        ["bytes after the object"] = (() => Utf8("{\"a\":{\"i\":7}} trailing"), ["a"]),
        ["eight megabytes of noise after a good entry"] = (() =>
        {
            // 8 << 20 is 8,388,608 bytes. The prefix then overwrites the start, leaving entry b
            // with a string that opens and runs into the noise, so only a can be read back.
            var huge = Noise(8 << 20, 8);
            Utf8("{\"a\":{\"i\":7},\"b\":{\"s\":\"x").CopyTo(huge, 0);
            return huge;
        }, ["a"]),
    };

    /// <summary>
    /// The fixed seed gives the same bytes on every run, so a failing case can be repeated.
    /// </summary>
    private static byte[] Noise(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Hands over only the names; the test looks up the bytes itself, so the large arrays never
    /// become test arguments.
    /// </summary>
    public static TheoryData<string> BadFiles() => new(Damages.Keys);

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_file_is_copied_aside_said_once_and_keeps_what_was_readable(string name)
    {
        var bytes = Damages[name].Bytes();
        var survivors = Damages[name].Survivors;
        File.WriteAllBytes(PrefsPath, bytes);
        var log = new List<LogEntry>();
        FilePreferenceStore store;
        // Damage is handled while the store is being opened, so the subscription has to be in
        // place before Open runs.
        using (Log.Subscribe(log.Add)) store = Open();

        // Single fails on zero entries as well as on two, so the damage must be reported, and in
        // one entry only.
        var line = Assert.Single(log, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, line.Level);
        var copy = Assert.Single(Directory.GetFiles(dir.FullName, "prefs.json.damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(copy));
        Assert.Contains(copy, line.Message);
        Assert.Contains("defaults", line.Message);
        // Both sides are sorted because the order of Keys is not part of what is checked. An extra
        // key fails here just as a missing one does.
        Assert.Equal(survivors.OrderBy(k => k, StringComparer.Ordinal), store.Keys.OrderBy(k => k, StringComparer.Ordinal));
        if (survivors.Contains("a")) Assert.Equal(7, store.GetInt("a"));
        if (survivors.Contains("b")) Assert.Equal("我的记录", store.GetString("b"));
        if (survivors.Contains("c")) Assert.Equal(0.5f, store.GetFloat("c"));

        // The next save writes a sound file that opens without a word.
        store.SetInt("after", 1);
        store.Save();
        log.Clear();
        using (Log.Subscribe(log.Add)) Assert.Equal(1, Open().GetInt("after"));
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Warning);
        Assert.False(File.Exists(PrefsPath + ".tmp"), name);
    }

    [Fact]
    public void Each_damage_keeps_its_own_copy_and_only_the_newest_are_kept()
    {
        for (int i = 0; i < FilePreferenceStore.KeptCopies + 3; i++)
        {
            File.WriteAllText(PrefsPath, "{ damaged " + i);
            // Opening is enough to produce the copy, so the store itself is not needed. The clock
            // moves only after odd rounds, so rounds 0 and 1 share a time, as do 2 and 3.
            Open();
            // Two damages in the same millisecond still get two names.
            if (i % 2 == 1) now = now.AddSeconds(1);
        }
        // Sorting by length first puts "{ damaged 10" after "{ damaged 9"; ordinal order alone
        // would put it before.
        var copies = Directory.GetFiles(dir.FullName, "prefs.json.damaged-*").Select(File.ReadAllText).OrderBy(t => t.Length).ThenBy(t => t, StringComparer.Ordinal).ToList();
        Assert.Equal(FilePreferenceStore.KeptCopies, copies.Count);
        // Three more files are damaged than are kept, so the texts numbered 0, 1 and 2 must be
        // gone and the run starts at 3.
        Assert.Equal(Enumerable.Range(3, FilePreferenceStore.KeptCopies).Select(i => "{ damaged " + i), copies);
    }

    [Fact]
    public void A_rejected_record_is_kept_under_a_safe_name_beside_the_file()
    {
        var store = Open();
        // The name holds a parent path and a space. The copy must still land in the store's own
        // folder, with the slash and the space both turned into underscores.
        var path = store.KeepAside("../User Data", "{\"x\":1}");
        Assert.NotNull(path);
        Assert.Equal(dir.FullName, Path.GetDirectoryName(path));
        Assert.StartsWith(".._User_Data.rejected-", Path.GetFileName(path).TrimStart('_'));
        Assert.Equal("{\"x\":1}", File.ReadAllText(path));
    }

    [Fact]
    public void A_full_disk_is_reported_once_leaves_no_temporary_file_and_keeps_the_data_in_memory()
    {
        var disk = new FaultyFiles();
        var store = Open(disk);
        store.SetInt("coins", 1);
        store.Save();

        // Ten bytes are too few for the saved record, so each of the three saves below fails, yet
        // they may log only one entry between them.
        disk.SpaceLeft = 10;
        var log = new List<LogEntry>();
        using (Log.Subscribe(log.Add))
        {
            for (int i = 2; i <= 4; i++)
            {
                store.SetInt("coins", i);
                store.Save();
                Assert.IsType<IOException>(store.LastSaveError);
            }
        }
        var line = Assert.Single(log, e => e.Level >= LogLevel.Warning);
        Assert.Contains(PrefsPath, line.Message);
        Assert.Contains("No space left on device", line.Message);
        Assert.Equal(4, store.GetInt("coins"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        // A second store reads the real disk and must find the 1 from before the space ran out,
        // while the first still holds 4 in memory.
        Assert.Equal(1, Open().GetInt("coins"));

        // Space again: the unsaved values go out with the next save.
        disk.SpaceLeft = long.MaxValue;
        // No value is set before this save, so it works only if the failed saves left the store
        // marked as having something to write.
        store.Save();
        Assert.Null(store.LastSaveError);
        Assert.Equal(4, Open().GetInt("coins"));
    }

    [Fact]
    public void A_preference_path_that_is_a_folder_fails_once_without_a_stray_temporary_file()
    {
        Directory.CreateDirectory(PrefsPath);
        // Opened before the log is subscribed, so whatever opening a folder may report is not
        // counted with the failed saves.
        var store = Open();
        var log = new List<LogEntry>();
        using (Log.Subscribe(log.Add))
        {
            store.SetInt("a", 1);
            store.Save();
            store.SetInt("a", 2);
            store.Save();
        }
        Assert.Single(log, e => e.Level >= LogLevel.Warning);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Equal(2, store.GetInt("a"));
    }

    /// <summary>
    /// Saves that run out of space at random points of the write: whatever the point, the file on disk is the
    /// last record that was saved whole, never a torn one or an empty store.
    /// </summary>
    [Fact]
    public void Saves_cut_short_by_a_full_disk_never_leave_a_torn_file()
    {
        var disk = new FaultyFiles();
        var random = new Random(11);
        var store = Open(disk);
        int lastSaved = 0;
        for (int n = 1; n <= 300; n++)
        {
            store.SetInt("n", n);
            store.SetString("pad", new string('x', random.Next(0, 2000)));
            // About one save in three gets a limit from 0 to 2499 bytes. The padding varies from 0
            // to 1999, so some limited saves still fit, and LastSaveError has to decide which
            // number counts as saved.
            disk.SpaceLeft = random.Next(3) == 0 ? random.Next(0, 2500) : long.MaxValue;
            store.Save();
            if (store.LastSaveError == null) lastSaved = n;
            Assert.False(File.Exists(PrefsPath + ".tmp"));
            var reopened = new FilePreferenceStore(PrefsPath);
            Assert.Equal(lastSaved, reopened.GetInt("n"));
        }
        Assert.Empty(Directory.GetFiles(dir.FullName, "*.damaged-*"));
    }

    /// <summary>The disk, with a limited amount of space: a write beyond it leaves part of the file and fails.</summary>
    private sealed class FaultyFiles : IStorageFiles
    {
        /// <summary>
        /// A limit for each single write, not a running total: successful writes do not reduce it.
        /// </summary>
        public long SpaceLeft = long.MaxValue;
        private readonly DiskStorageFiles disk = DiskStorageFiles.Instance;

        public bool Exists(string path) => disk.Exists(path);
        public byte[] ReadAllBytes(string path) => disk.ReadAllBytes(path);

        public void WriteAllBytes(string path, byte[] bytes)
        {
            if (bytes.Length <= SpaceLeft)
            {
                disk.WriteAllBytes(path, bytes);
                return;
            }
            // With 10 left and 25 bytes to write, the first 10 reach the file before the
            // exception. The cast cannot overflow, because this branch runs only when SpaceLeft is
            // below the array length, and Max turns a negative limit into an empty write.
            disk.WriteAllBytes(path, bytes[..(int)Math.Max(0, SpaceLeft)]);
            throw new IOException("No space left on device : '" + path + "'");
        }

        public void Move(string from, string to) => disk.Move(from, to);
        public void Delete(string path) => disk.Delete(path);
        public void CreateDirectory(string path) => disk.CreateDirectory(path);
        public List<string> List(string folder, string prefix) => disk.List(folder, prefix);
    }
}
