using System.Text;
using CsvData;
using Engine;

/// <summary>
/// Loads a data file from the persistent data folder, the packaged files or the packaged resources, and
/// hands its bytes to <see cref="loadData"/>.
/// </summary>
public class BaseLoader
{
    protected string _basename;
    protected long _filelength;
    protected string _filename = string.Empty;

    public BaseLoader(string basename)
    {
        _basename = basename ?? string.Empty;
    }

    /// <summary>Loads persistent data folder + "/" [+ sub-folder + "/"] + <paramref name="name"/>.</summary>
    public bool loadFile(string name)
    {
        string root = DataHooks.PersistentDataPath();
        _filename = _basename.Length == 0 ? root + "/" + name : root + "/" + _basename + "/" + name;
        return loadFileImpl(_filename);
    }

    /// <summary>
    /// Loads a packaged file by its address; true only when its cached download has already completed
    /// without an error. A name without "." gets ".asset".
    /// </summary>
    public bool loadFileFromStreaming(string name)
    {
        if (!name.Contains('.')) name += ".asset";
        _filename = "jar:file://" + DataHooks.AppPackagePath() + "!/assets/" + name;
        var bytes = DataHooks.CompletedDownload(_filename);
        if (bytes == null) return false;
        _filelength = bytes.Length;
        return loadData(bytes);
    }

    /// <summary>Loads a packaged text resource; the resource name is the name without its extension.</summary>
    public bool loadFileFromResources(string name)
    {
        int dot = name.LastIndexOf('.');
        string resource = dot >= 0 ? name[..dot] : name;
        _filename = "assets/Resources/" + name + (dot >= 0 ? "" : ".asset");
        return loadAssetImpl(DataHooks.LoadBytes(resource));
    }

    protected virtual bool loadFileImpl(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            byte[] bytes;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                if (!stream.CanRead) return false;
                _filelength = stream.Length;
                bytes = new byte[_filelength];
                stream.ReadExactly(bytes);
            }
            return loadData(bytes);
        }
        catch (Exception e)
        {
            Log.Error("[BaseLoader] load file (" + _filename + ") error : " + e.Message);
            return false;
        }
    }

    protected virtual bool loadAssetImpl(byte[]? asset)
    {
        if (asset == null)
        {
            Log.Warning("[BaseLoader] load asset error: " + _filename);
            return false;
        }
        _filelength = asset.Length;
        return loadData(asset);
    }

    protected virtual bool loadData(byte[] bytes) => true;
}

/// <summary>A loader that decodes the loaded bytes into text.</summary>
/// <remarks>
/// Data that starts with the bytes FE FF is UTF-16 with a big-endian byte-order mark: the mark is dropped
/// and the rest decoded big-endian, whatever encoding was named.
/// </remarks>
public class TextLoader : BaseLoader
{
    protected string _defaultEncoding;
    protected string _data = string.Empty;

    public TextLoader(string encodingName) : base(string.Empty)
    {
        _defaultEncoding = string.IsNullOrEmpty(encodingName) ? Encoding.Default.WebName : encodingName;
    }

    public string data => _data;

    protected override bool loadData(byte[] bytes)
    {
        try
        {
            if (bytes.Length >= 2 && bytes[0] == 0xFE && bytes[1] == 0xFF)
            {
                _data = Encoding.BigEndianUnicode.GetString(bytes, 2, bytes.Length - 2);
                return true;
            }
            _data = Named(_defaultEncoding).GetString(bytes);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("[TextLoader] load data error : " + e.Message);
            return false;
        }
    }

    /// <summary>UTF-16 little-endian or UTF-8 when the name says so, else the platform's default.</summary>
    private static Encoding Named(string name)
    {
        Encoding? named = null;
        try { named = Encoding.GetEncoding(name); }
        catch (ArgumentException) { }
        return named?.CodePage switch
        {
            1200 => Encoding.Unicode,
            65001 => Encoding.UTF8,
            _ => Encoding.Default,
        };
    }
}
