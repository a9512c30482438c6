using System.Globalization;
using System.Security.Cryptography;
using System.Text;

public static class Utility
{
    public static class FileTools
    {
        /// <summary>MD5 hex texts by their source text, for the whole run.</summary>
        internal static readonly Dictionary<string, string> md5Map = new(StringComparer.Ordinal);

        /// <summary>MD5 of the text's UTF-8 bytes as 32 lowercase hex digits, cached by text.</summary>
        public static string GetMD5WithString(string text)
        {
            if (md5Map.TryGetValue(text, out var cached)) return cached;
            string md5 = GetMD5WithBuffer(Encoding.UTF8.GetBytes(text));
            md5Map[text] = md5;
            return md5;
        }

        public static string GetMD5WithBuffer(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

        /// <summary>Base64 of the UTF-8 bytes; the text unchanged when that fails.</summary>
        public static string? EncodeBase64(string? text)
        {
            if (text == null) return null;
            return ObfuscateHelpers.Encode(text);
        }

        /// <summary>The UTF-8 text of the Base64 bytes; the text unchanged when it is not Base64.</summary>
        public static string? DecodeBase64(string? text)
        {
            if (text == null) return null;
            try
            {
                return ObfuscateHelpers.Decode(text);
            }
            catch (FormatException)
            {
                return text;
            }
        }

        public static string? GetRegularPath(string? path) => path?.Replace('\\', '/');

        /// <summary>The path cut before its last "." when that dot is not the first character.</summary>
        public static string? GetFilePathWithoutExtension(string? path)
        {
            if (path == null) return null;
            int dot = path.LastIndexOf('.');
            return dot > 0 ? path[..dot] : path;
        }

        /// <summary>
        /// The file name after the last "/" without its extension. A dot that lies in a directory name
        /// (before the last "/") is no extension: the whole name after the "/" is returned.
        /// </summary>
        public static string? GetFileNameWithoutExtension(string? path)
        {
            if (path == null) return null;
            int slash = path.LastIndexOf('/');
            int dot = path.LastIndexOf('.');
            if (slash > 0)
            {
                int start = slash + 1;
                return dot > slash ? path[start..dot] : path[start..];
            }
            return dot > 0 ? path[..dot] : path;
        }

        /// <summary>
        /// Removes the directory when, after the same treatment of its subdirectories, it holds nothing;
        /// true when it was removed. Linked directories count as contents and are never entered, so only
        /// directories inside the tree can be removed.
        /// </summary>
        public static bool RemoveEmptyDirectory(string? directory)
        {
            if (string.IsNullOrEmpty(directory)) throw new ArgumentException("Directory name is invalid.");
            try
            {
                var dir = new DirectoryInfo(directory);
                if (!dir.Exists || dir.LinkTarget != null) return false;
                foreach (var sub in dir.GetDirectories())
                {
                    if (sub.LinkTarget == null) RemoveEmptyDirectory(sub.FullName);
                }
                if (dir.EnumerateFileSystemInfos().Any()) return false;
                dir.Delete();
                return true;
            }
            catch (Exception)
            {
                // Access denied, a directory that vanished meanwhile, a malformed path: nothing removed.
                return false;
            }
        }
    }

    /// <summary>Composite formatting on one cached builder per thread.</summary>
    public static class StringBuf
    {
        [ThreadStatic] private static StringBuilder? s_CachedStringBuilder;
        [ThreadStatic] private static bool s_InUse;

        public static string Format(string format, object? arg0) => Format(format, new[] { arg0 });

        public static string Format(string format, object? arg0, object? arg1) => Format(format, new[] { arg0, arg1 });

        public static string Format(string format, object? arg0, object? arg1, object? arg2) => Format(format, new[] { arg0, arg1, arg2 });

        public static string Format(string format, object?[] args)
        {
            if (format == null) throw new ArgumentException("Format is invalid.");
            if (args == null) throw new ArgumentException("Args is invalid.");
            // An argument whose text is itself made here would empty the builder under this call: a nested
            // call formats on its own builder.
            if (s_InUse) return new StringBuilder(format.Length + 16).AppendFormat(CultureInfo.CurrentCulture, format, args).ToString();
            var sb = s_CachedStringBuilder ??= new StringBuilder(1024);
            s_InUse = true;
            try
            {
                sb.Clear();
                sb.AppendFormat(CultureInfo.CurrentCulture, format, args);
                return sb.ToString();
            }
            finally
            {
                s_InUse = false;
            }
        }

        /// <summary>The type's full name, followed by "." and the name when one is given.</summary>
        public static string GetFullName(Type type, string? name)
        {
            if (type == null) throw new ArgumentException("Type is invalid.");
            string fullName = type.FullName ?? type.Name;
            return string.IsNullOrEmpty(name) ? fullName : Format("{0}.{1}", fullName, name);
        }

        public static string GetFullName<T>(string? name) => GetFullName(typeof(T), name);
    }
}

public static class StringExtensions
{
    /// <summary>Base64 of the UTF-8 bytes.</summary>
    public static string? IEncode(this string? text) => Utility.FileTools.EncodeBase64(text);

    /// <summary>The UTF-8 text of the Base64 bytes; the text unchanged when it is not Base64.</summary>
    public static string? IDecode(this string? text) => Utility.FileTools.DecodeBase64(text);

    /// <summary>
    /// The source cut to at most maxTotalLength UTF-16 units, ending with the ellipsis when one fits;
    /// an ellipsis as long as the limit or longer is itself cut to the limit.
    /// </summary>
    public static string Truncate(this string? source, int maxTotalLength, string? ellipsis)
    {
        if (maxTotalLength <= 0 || string.IsNullOrEmpty(source)) return string.Empty;
        if (source.Length <= maxTotalLength) return source;
        if (string.IsNullOrEmpty(ellipsis)) return source[..maxTotalLength];
        if (ellipsis.Length < maxTotalLength) return source[..(maxTotalLength - ellipsis.Length)] + ellipsis;
        return ellipsis[..maxTotalLength];
    }
}

public static class ListExtensions
{
    /// <summary>Seeded once, when the class is first used; shared by every shuffle.</summary>
    private static readonly Random rng = new();

    /// <summary>Fisher-Yates shuffle in place, from the end.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int n = list.Count; n > 1; n--)
        {
            int k = rng.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }
}
