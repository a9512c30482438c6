using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Audio;
using Engine.Drawing;
using Engine.UI;

/// <summary>
/// An asset archive: a zip file read whole into memory and never extracted. An asset is an entry, read as the
/// asked type: bytes, text, a WAV clip, a PNG texture or sprite, the manifest, or an object template (the entry's
/// text names a template registered in code). Without a type, the entry's extension decides (".wav" a clip,
/// ".png" a sprite, ".prefab" a template, ".bytes" bytes, anything else text). Names match the entry's full name,
/// else its name without folders and extension, ignoring case. Reads are locked, so a worker may load from it.
/// </summary>
public sealed class AssetArchive : IDisposable
{
    private readonly object gate = new();
    private ZipArchive? zip;

    public string Name { get; }

    /// <summary>True once <see cref="Unload"/> has closed it.</summary>
    public bool IsUnloaded => zip == null;

    /// <summary>Whether the last unload also gave up the assets loaded from it.</summary>
    public bool UnloadedAssets { get; private set; }

    private AssetArchive(string name, ZipArchive zip)
    {
        Name = name;
        this.zip = zip;
    }

    /// <summary>Reads the archive file at the path into memory; a missing or damaged file fails with its error.</summary>
    public static AssetArchive Open(string path, string name)
    {
        var bytes = File.ReadAllBytes(path);
        return new AssetArchive(name, new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read));
    }

    /// <summary>Opens the file on a worker; the request is seen complete by the main thread's per-frame step.</summary>
    public static ArchiveOpenRequest OpenAsync(string path, string name) => new(Task.Run(() => Open(path, name)));

    public string[] GetAllAssetNames()
    {
        lock (gate) return zip == null ? Array.Empty<string>() : zip.Entries.Select(e => e.FullName).ToArray();
    }

    /// <summary>The asset of that name as the type (null: by extension); null when there is no such entry or it is not that type.</summary>
    public object? LoadAsset(string assetName, Type? type) => Resolve(Read(assetName, type));

    /// <summary>Reads and decodes the entry on a worker; templates are looked up when the main thread takes the result.</summary>
    public AssetLoadRequest LoadAssetAsync(string assetName, Type? type) => new(Task.Run(() => Read(assetName, type)));

    /// <summary>Closes the archive. With <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are given up too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        lock (gate)
        {
            zip?.Dispose();
            zip = null;
            UnloadedAssets = unloadAllLoadedObjects;
        }
    }

    public void Dispose() => Unload(false);

    /// <summary>A template's name, read off the main thread and looked up on it.</summary>
    internal sealed record TemplateName(string Path);

    internal static object? Resolve(object? read) => read is TemplateName t ? Engine.Resources.Load<ObjectTemplate>(t.Path) : read;

    private object? Read(string assetName, Type? type)
    {
        byte[] bytes;
        string fullName;
        lock (gate)
        {
            if (zip == null || string.IsNullOrEmpty(assetName)) return null;
            var entry = Find(zip, assetName);
            if (entry == null) return null;
            fullName = entry.FullName;
            using var s = entry.Open();
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            bytes = ms.ToArray();
        }
        if (type == null || type == typeof(object)) type = ByExtension(fullName);
        try
        {
            if (type == typeof(byte[])) return bytes;
            if (type == typeof(string)) return Encoding.UTF8.GetString(bytes);
            if (type == typeof(AudioClip)) return WavDecoder.Decode(bytes, fullName);
            if (type == typeof(SpriteTexture) || type == typeof(Sprite))
            {
                var image = PngCodec.Decode(bytes);
                var texture = new SpriteTexture(image.Width, image.Height, image.Rgba, fullName);
                return type == typeof(Sprite) ? new Sprite(texture, new RectF(0, 0, image.Width, image.Height), fullName) : texture;
            }
            if (type == typeof(AssetBundleManifest)) return AssetBundleManifest.Parse(Encoding.UTF8.GetString(bytes));
            if (type == typeof(ObjectTemplate) || type == typeof(SceneObject)) return new TemplateName(Encoding.UTF8.GetString(bytes).Trim());
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or ArgumentException)
        {
            Log.Error($"Asset \"{fullName}\" of archive \"{Name}\" could not be read: {e.Message}");
        }
        return null;
    }

    private static Type ByExtension(string entryName) => Path.GetExtension(entryName).ToLowerInvariant() switch
    {
        ".wav" => typeof(AudioClip),
        ".png" => typeof(Sprite),
        ".prefab" => typeof(ObjectTemplate),
        ".bytes" => typeof(byte[]),
        _ => typeof(string),
    };

    private static ZipArchiveEntry? Find(ZipArchive zip, string assetName)
    {
        ZipArchiveEntry? loose = null;
        foreach (var e in zip.Entries)
        {
            if (e.FullName.EndsWith('/')) continue;
            if (string.Equals(e.FullName, assetName, StringComparison.Ordinal)) return e;
            if (loose == null && (string.Equals(e.FullName, assetName, StringComparison.OrdinalIgnoreCase)
                || string.Equals(Path.GetFileNameWithoutExtension(e.Name), assetName, StringComparison.OrdinalIgnoreCase)
                || string.Equals(e.Name, assetName, StringComparison.OrdinalIgnoreCase)))
            {
                loose = e;
            }
        }
        return loose;
    }
}

/// <summary>An archive being opened on a worker.</summary>
public sealed class ArchiveOpenRequest
{
    private readonly Task<AssetArchive> task;

    internal ArchiveOpenRequest(Task<AssetArchive> task) => this.task = task;

    public bool isDone => task.IsCompleted;

    /// <summary>The opened archive, or null while opening or when the open failed.</summary>
    public AssetArchive? assetBundle => task.IsCompletedSuccessfully ? task.Result : null;

    /// <summary>Why the open failed; null while opening or after success.</summary>
    public string? error => task.IsFaulted ? task.Exception!.InnerException?.Message ?? task.Exception.Message : null;

    /// <summary>Blocks until the open has ended (a synchronous load of an archive being opened).</summary>
    internal void Wait()
    {
        try { task.Wait(); }
        catch (AggregateException) { }
    }
}

/// <summary>An asset being read from an archive on a worker.</summary>
public sealed class AssetLoadRequest
{
    private readonly Task<object?> task;
    private object? loaded;
    private bool resolved;

    internal AssetLoadRequest(Task<object?> task) => this.task = task;

    public bool isDone => task.IsCompleted;

    /// <summary>The asset once done (read on the main thread), or null.</summary>
    public object? asset
    {
        get
        {
            if (!task.IsCompleted) return null;
            if (!resolved)
            {
                loaded = task.IsCompletedSuccessfully ? AssetArchive.Resolve(task.Result) : null;
                resolved = true;
            }
            return loaded;
        }
    }
}

/// <summary>
/// The archives' manifest, the JSON entry "AssetBundleManifest" of the manifest archive:
/// {"dependencies": {"archive": ["dependency", ...]}, "variants": ["name.variant", ...]}.
/// </summary>
public sealed class AssetBundleManifest
{
    private readonly Dictionary<string, string[]> direct = new(StringComparer.Ordinal);
    private string[] variants = Array.Empty<string>();

    public static AssetBundleManifest Parse(string json)
    {
        var m = new AssetBundleManifest();
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("The manifest is not a JSON object.");
        if (root.TryGetProperty("dependencies", out var deps) && deps.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in deps.EnumerateObject())
                m.direct[p.Name] = p.Value.ValueKind == JsonValueKind.Array ? p.Value.EnumerateArray().Select(v => v.GetString() ?? "").ToArray() : Array.Empty<string>();
        }
        if (root.TryGetProperty("variants", out var vars) && vars.ValueKind == JsonValueKind.Array)
            m.variants = vars.EnumerateArray().Select(v => v.GetString() ?? "").ToArray();
        return m;
    }

    /// <summary>Every archive the named one needs, directly or through others, depth first, each once.</summary>
    public string[] GetAllDependencies(string assetBundleName)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { assetBundleName };
        void Walk(string name)
        {
            if (!direct.TryGetValue(name, out var list)) return;
            foreach (var d in list)
            {
                if (!seen.Add(d)) continue;
                result.Add(d);
                Walk(d);
            }
        }
        Walk(assetBundleName);
        return result.ToArray();
    }

    public string[] GetAllAssetBundlesWithVariant() => variants;
}
