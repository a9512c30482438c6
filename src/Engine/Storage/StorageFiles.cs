namespace Engine;

/// <summary>
/// The file operations the preference store makes, so that a test can put a fault-injecting layer (a full
/// disk, a failing rename) between the store and the disk.
/// </summary>
public interface IStorageFiles
{
    bool Exists(string path);
    byte[] ReadAllBytes(string path);

    /// <summary>Creates or replaces the file with the bytes and flushes them to the disk before returning.</summary>
    void WriteAllBytes(string path, byte[] bytes);

    /// <summary>Renames the file over the destination in one step.</summary>
    void Move(string from, string to);

    void Delete(string path);
    void CreateDirectory(string path);

    /// <summary>The full paths of the folder's files whose names start with the prefix.</summary>
    List<string> List(string folder, string prefix);
}

/// <summary>The real disk.</summary>
public sealed class DiskStorageFiles : IStorageFiles
{
    public static readonly DiskStorageFiles Instance = new();

    public bool Exists(string path) => File.Exists(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteAllBytes(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(true);
    }

    public void Move(string from, string to) => File.Move(from, to, true);
    public void Delete(string path) => File.Delete(path);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public List<string> List(string folder, string prefix)
    {
        var found = new List<string>();
        if (!Directory.Exists(folder)) return found;
        foreach (var path in Directory.EnumerateFiles(folder))
            if (Path.GetFileName(path).StartsWith(prefix, StringComparison.Ordinal)) found.Add(path);
        return found;
    }
}
