/*
 * Checks the helpers for text, paths, hashes, Base64, formatting and directory cleanup, mostly by
 * tables of input and expected output. Many rows are edge cases that fix the present behaviour
 * exactly, so a change to a helper has to be weighed against them. State matters in three places:
 * the MD5 cache is static, the formatter keeps a builder per thread, and the directory test works
 * on real folders under the temp path. Those tests use fresh names or threads of their own.
 */
namespace Game.Tests.Core;

public class UtilityTests
{
    /// <summary>
    /// The limit includes the ellipsis: 4 with ".." leaves two characters, "ab..". An ellipsis
    /// longer than the limit is itself cut, so 2 with "..." gives "..". Text that fits is returned
    /// whole, and a null source or a limit of zero or less gives "".
    /// </summary>
    [Theory]
    [InlineData("abcdef", 4, "..", "ab..")]
    [InlineData("abcdef", 2, "...", "..")]
    [InlineData("abcdef", 3, "...", "...")]
    [InlineData("abc", 5, "...", "abc")]
    [InlineData("abc", 3, "...", "abc")]
    [InlineData("abcdef", 4, null, "abcd")]
    [InlineData("abcdef", 4, "", "abcd")]
    [InlineData("abcdef", 0, "..", "")]
    [InlineData("abcdef", -1, null, "")]
    [InlineData("", 3, null, "")]
    [InlineData(null, 3, null, "")]
    public void Truncate_cuts_to_the_limit(string? source, int max, string? ellipsis, string expected)
    {
        Assert.Equal(expected, source.Truncate(max, ellipsis));
    }

    /// <summary>
    /// The last dot counts even inside a directory name, so "a/b.c/d" becomes "a/b". A dot at index
    /// 0 is not taken as the start of an extension.
    /// </summary>
    [Theory]
    [InlineData("a/b.c/d", "a/b")]
    [InlineData("UIPrefabs/HomePanel.prefab", "UIPrefabs/HomePanel")]
    [InlineData("x.tar.gz", "x.tar")]
    [InlineData(".hidden", ".hidden")]
    [InlineData("noext", "noext")]
    public void File_path_without_extension_cuts_at_the_last_dot(string path, string expected)
    {
        Assert.Equal(expected, Utility.FileTools.GetFilePathWithoutExtension(path));
    }

    /// <summary>
    /// Here only a dot after the last slash counts, so "a.b/noext" gives "noext", and "dir/.hidden"
    /// leaves nothing between slash and dot. A separator at index 0 is not cut: "/file.txt" keeps
    /// its slash and ".txt" stays whole.
    /// </summary>
    [Theory]
    [InlineData("dir/sub/file.txt", "file")]
    [InlineData("dir/.hidden", "")]
    [InlineData("dir/noext", "noext")]
    [InlineData("a.b/noext", "noext")]
    [InlineData("file.txt", "file")]
    [InlineData("/file.txt", "/file")]
    [InlineData(".txt", ".txt")]
    public void File_name_without_extension(string path, string expected)
    {
        Assert.Equal(expected, Utility.FileTools.GetFileNameWithoutExtension(path));
    }

    [Fact]
    public void Regular_path_uses_slashes()
    {
        Assert.Equal("a/b/c", Utility.FileTools.GetRegularPath("a\\b/c"));
        Assert.Null(Utility.FileTools.GetRegularPath(null));
    }

    [Fact]
    public void Md5_of_a_text_is_cached()
    {
        // The Guid makes a text that can't be in the static cache yet, so the first call has to
        // compute it.
        string text = "md5 cache " + Guid.NewGuid();

        string first = Utility.FileTools.GetMD5WithString(text);
        string second = Utility.FileTools.GetMD5WithString(text);

        // Same compares references: an equal string computed again would fail.
        Assert.Same(first, second);
        Assert.Same(first, Utility.FileTools.md5Map[text]);
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Utility.FileTools.GetMD5WithString("abc"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Utility.FileTools.GetMD5WithBuffer("abc"u8.ToArray()));
    }

    [Theory]
    [InlineData("我的蛇", "5oiR55qE6JuH")]
    [InlineData("", "")]
    public void Base64_round_trips_utf8(string text, string base64)
    {
        Assert.Equal(base64, Utility.FileTools.EncodeBase64(text));
        Assert.Equal(text, Utility.FileTools.DecodeBase64(base64));
        Assert.Equal(base64, text.IEncode());
        Assert.Equal(text, base64.IDecode());
    }

    /// <summary>
    /// "abc" uses valid characters but its length is not a multiple of four; "not base64!" has a
    /// character outside the alphabet. Both come back unchanged instead of raising an exception,
    /// and null stays null.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("abc")]
    [InlineData(null)]
    public void Base64_decoding_of_other_text_gives_it_back(string? text)
    {
        Assert.Equal(text, Utility.FileTools.DecodeBase64(text));
        Assert.Equal(text, text.IDecode());
    }

    [Fact]
    public void StringBuf_formats_on_the_thread_builder()
    {
        Assert.Equal("UIPrefabs/HomePanel.prefab", Utility.StringBuf.Format("{0}/{1}", "UIPrefabs", "HomePanel.prefab"));
        Assert.Equal("1", Utility.StringBuf.Format("{0}", 1));
        Assert.Equal("1-2-3", Utility.StringBuf.Format("{0}-{1}-{2}", 1, 2, 3));
        Assert.Equal("a b c d", Utility.StringBuf.Format("{0} {1} {2} {3}", new object[] { "a", "b", "c", "d" }));
        Assert.Equal("1.5", Utility.StringBuf.Format("{0}", 1.5));
    }

    private sealed class SelfFormatting(string name)
    {
        /// <summary>
        /// Calls the formatter again while an outer Format on the same thread is still putting its
        /// result together.
        /// </summary>
        public override string ToString() => Utility.StringBuf.Format("<{0}>", name);
    }

    [Fact]
    public void StringBuf_survives_an_argument_that_formats_itself()
    {
        // If the inner call cleared the builder in use, the "x " already written would be lost.
        Assert.Equal("x <inner> y", Utility.StringBuf.Format("x {0} y", new SelfFormatting("inner")));
    }

    [Fact]
    public void StringBuf_threads_do_not_share_a_builder()
    {
        var results = new string[8];
        var threads = Enumerable.Range(0, results.Length).Select(t => new Thread(() =>
        {
            string last = "";
            for (int i = 0; i < 2000; i++)
            {
                last = Utility.StringBuf.Format("{0}:{1}", t, i);
                // Stops at the first wrong text and leaves it in last, so the final comparison
                // shows what was mixed up; a clean run ends at "t:1999" for thread t.
                if (last != t + ":" + i) break;
            }
            results[t] = last;
        })).ToArray();
        foreach (var th in threads) th.Start();
        // Each thread writes only its own slot, and joining them all makes those writes complete
        // and visible before the comparison.
        foreach (var th in threads) th.Join();

        Assert.Equal(Enumerable.Range(0, results.Length).Select(t => t + ":1999"), results);
    }

    /// <summary>
    /// The cast in the third row makes the argument array itself null; without it the row would not
    /// state which overload or form is meant.
    /// </summary>
    public static TheoryData<Action, string> InvalidArguments => new()
    {
        { () => Utility.StringBuf.Format(null!, 1), "Format is invalid." },
        { () => Utility.StringBuf.Format(null!, new object[0]), "Format is invalid." },
        { () => Utility.StringBuf.Format("{0}", (object?[])null!), "Args is invalid." },
        { () => Utility.StringBuf.GetFullName(null!, "x"), "Type is invalid." },
        { () => Utility.FileTools.RemoveEmptyDirectory(null), "Directory name is invalid." },
        { () => Utility.FileTools.RemoveEmptyDirectory(""), "Directory name is invalid." },
    };

    [Theory]
    [MemberData(nameof(InvalidArguments))]
    public void Invalid_arguments_raise_the_fixed_messages(Action call, string message)
    {
        // ThrowsAny also accepts subclasses such as ArgumentNullException. The message must match
        // in full, so an exception built with a parameter name would fail, as .NET appends that
        // name to the text.
        Assert.Equal(message, Assert.ThrowsAny<ArgumentException>(call).Message);
    }

    [Fact]
    public void Full_names_join_type_and_name()
    {
        Assert.Equal("System.String", Utility.StringBuf.GetFullName(typeof(string), null));
        Assert.Equal("System.String", Utility.StringBuf.GetFullName<string>(""));
        Assert.Equal("System.String.Length", Utility.StringBuf.GetFullName<string>("Length"));
        Assert.Equal("GameData.x", Utility.StringBuf.GetFullName<GameData>("x"));
    }

    [Fact]
    public void Empty_directories_are_removed_from_the_bottom_up()
    {
        string root = Path.Combine(Path.GetTempPath(), "core-rmdir-" + Guid.NewGuid().ToString("N"));
        string outside = root + "-outside";
        try
        {
            // "empty" becomes removable only once "deeper" is gone, so children have to be handled
            // before their parent.
            Directory.CreateDirectory(Path.Combine(root, "empty", "deeper"));
            Directory.CreateDirectory(Path.Combine(root, "kept"));
            File.WriteAllText(Path.Combine(root, "kept", "file.txt"), "x");
            Directory.CreateDirectory(Path.Combine(outside, "empty"));
            // The link leads to a tree with an empty folder of its own, which must survive: the
            // walk may not follow links.
            Directory.CreateSymbolicLink(Path.Combine(root, "link"), outside);

            // False means root itself stays, because "kept" holds a file, yet the empty branch has
            // still been removed.
            Assert.False(Utility.FileTools.RemoveEmptyDirectory(root));

            Assert.False(Directory.Exists(Path.Combine(root, "empty")));
            Assert.True(File.Exists(Path.Combine(root, "kept", "file.txt")));
            Assert.True(Directory.Exists(Path.Combine(outside, "empty")));
            Assert.False(Utility.FileTools.RemoveEmptyDirectory(Path.Combine(root, "missing")));

            Directory.Delete(Path.Combine(root, "kept"), true);
            // Deletes the link, not its target; with "kept" gone too, root has nothing left and
            // the next call can remove it.
            File.Delete(Path.Combine(root, "link"));
            Assert.True(Utility.FileTools.RemoveEmptyDirectory(root));
            Assert.False(Directory.Exists(root));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
            if (Directory.Exists(outside)) Directory.Delete(outside, true);
        }
    }
}
