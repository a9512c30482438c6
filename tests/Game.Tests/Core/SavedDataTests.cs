/*
 * Pins the stored form of saved records, so that a change to the serializer, the encoding or the
 * digest shows up as a failed comparison. SavedData turns a record into JSON text, keeps that text
 * beside its Base64 form and a hex check, and writes the whole envelope to the preference store
 * under a key. The tests compare the envelope with literal constants, then go through Save, the
 * store and Load. Load gives null when it can't use what is stored.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Game.Tests.Core;

public class SavedDataTests : CoreRun
{
    /// <summary>
    /// Compared as exact text, so renaming, reordering or adding a serialized field of GameData, or
    /// changing a default, breaks the match. The player name stands as a raw character, not as an
    /// escape.
    /// </summary>
    private const string DefaultPayload =
        "{\"selectSkin\":0,\"selectFood\":2,\"selectBackground\":0,\"selectMode\":0,\"mainScoreRecord\":0," +
        "\"classicScoreRecord\":0,\"playerExp\":0,\"playerCoin\":0,\"playerName\":\"我\",\"classicSkin\":0," +
        "\"classicCross\":1,\"classicLayoutSet\":0,\"classicSpeedSet\":0,\"classicScaleSet\":0,\"classicThemeSet\":0," +
        "\"switchMusic\":1,\"switchAudio\":1,\"switchVibrate\":1,\"unlockSkins\":[\"CHARACTER_NAME_VERDALIN\"]}";

    // Pinned forever: a change here means every stored record would read as invalid.
    [Theory]
    [InlineData("", "fcfb64b0149af4244caea4b99bc427b84199e4785293e3951b429998c8551c6f")]
    [InlineData("GameData", "865ec2d7a28e53a05e0dcc9d28bcdbb05f96afed83be86d37d2ad0f9440f4a32")]
    public void Digest_is_fixed_for_a_text(string text, string expected)
    {
        Assert.Equal(expected, ObfuscateHelpers.CreateCheck(text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("GameData")]
    [InlineData("eyJzZWxlY3RTa2luIjowfQ==")]
    public void Digest_is_a_shuffle_of_the_sha256_bytes(string text)
    {
        string check = ObfuscateHelpers.CreateCheck(text);
        Assert.Matches("^[0-9a-f]{64}$", check);
        byte[] sha = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        byte[] digest = Convert.FromHexString(check);
        // Equal once sorted but different in place: the digest holds the same 32 bytes as the
        // SHA-256 hash in another order.
        Assert.Equal(sha.Order(), digest.Order());
        Assert.NotEqual(sha, digest);
    }

    /// <summary>
    /// The Base64 form of DefaultPayload's UTF-8 bytes, kept as a literal so that the stored text
    /// is pinned apart from the code that computes it.
    /// </summary>
    private const string DefaultData =
        "eyJzZWxlY3RTa2luIjowLCJzZWxlY3RGb29kIjoyLCJzZWxlY3RCYWNrZ3JvdW5kIjowLCJzZWxlY3RNb2RlIjowLCJtYWluU2NvcmVSZWNvcmQiOjAsImNsYXNzaWNTY29yZVJlY29yZCI6MCwicGxheWVyRXhwIjowLCJwbGF5ZXJDb2luIjowLCJwbGF5ZXJOYW1lIjoi5oiRIiwiY2xhc3NpY1NraW4iOjAsImNsYXNzaWNDcm9zcyI6MSwiY2xhc3NpY0xheW91dFNldCI6MCwiY2xhc3NpY1NwZWVkU2V0IjowLCJjbGFzc2ljU2NhbGVTZXQiOjAsImNsYXNzaWNUaGVtZVNldCI6MCwic3dpdGNoTXVzaWMiOjEsInN3aXRjaEF1ZGlvIjoxLCJzd2l0Y2hWaWJyYXRlIjoxLCJ1bmxvY2tTa2lucyI6WyJDSEFSQUNURVJfTkFNRV9WRVJEQUxJTiJdfQ==";

    private const string DefaultCheck = "4942f0cdd34a1380703fdaed665daed18d127cc3fef789d466ec939720461cd4";

    [Fact]
    public void Default_record_is_stored_in_the_fixed_envelope()
    {
        var envelope = new SavedData(new GameData());

        Assert.Equal(DefaultPayload, envelope.decryptedData);
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes(DefaultPayload)), envelope.data);
        Assert.Equal(DefaultData, envelope.data);
        Assert.Equal(DefaultCheck, envelope.check);
        // The payload is a string inside the envelope's JSON, so its quotes are escaped once more.
        // It holds no backslashes or control characters, so replacing the quotes is enough.
        Assert.Equal(
            "{\"decryptedData\":\"" + DefaultPayload.Replace("\"", "\\\"") + "\",\"data\":\"" + DefaultData +
            "\",\"check\":\"" + DefaultCheck + "\",\"isValid\":true}",
            envelope.ToJson());
    }

    [Fact]
    public void Envelope_members_come_in_order_and_compact()
    {
        SavedData.Save(new GameData(), "GameData");
        string stored = Store.GetString("GameData");

        using var doc = JsonDocument.Parse(stored);
        // EnumerateObject gives members in document order, so this checks their order as well as
        // their names.
        Assert.Equal(new[] { "decryptedData", "data", "check", "isValid" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.True(doc.RootElement.GetProperty("isValid").GetBoolean());
        Assert.Matches("^[0-9a-f]{64}$", doc.RootElement.GetProperty("check").GetString());
        // This works as a test for compact output only because the default record has no space in
        // its values.
        Assert.DoesNotContain(" ", stored);
        Assert.Contains("我", stored);
        // One call to Save must lead to exactly one save of the store. The cast needs the run to
        // use the in-memory store.
        Assert.Equal(1, ((Engine.MemoryPreferenceStore)Store).SaveCount);
    }

    public class TextRecord
    {
        public string text = "";
    }

    [Theory]
    [InlineData("我的蛇", "我的蛇")]
    [InlineData("say \"hi\"", "say \\\"hi\\\"")]
    [InlineData("a\\b", "a\\\\b")]
    [InlineData("line\nnext\ttab", "line\\nnext\\ttab")]
    [InlineData("\u0001\u001f", "\\u0001\\u001F")]
    [InlineData("<tag>&'+", "<tag>&'+")]
    [InlineData("\u007f\u2028é", "\u007f\u2028é")]
    [InlineData("😀", "😀")]
    public void Payload_escapes_only_what_json_requires(string text, string written)
    {
        var envelope = new SavedData(new TextRecord { text = text });

        Assert.Equal("{\"text\":\"" + written + "\"}", envelope.decryptedData);
        // Reading the text back with a standard parser shows that the sparse escaping is still
        // valid JSON.
        Assert.Equal(text, JsonSerializer.Deserialize<JsonElement>(envelope.decryptedData).GetProperty("text").GetString());
    }

    [Fact]
    public void Load_gives_null_for_missing_unreadable_and_invalid_envelopes()
    {
        using var log = new LogCapture();
        // A missing record is no error: the single error counted below comes from the unreadable
        // text alone.
        Assert.Null(SavedData.Load("GameData"));

        Store.SetString("GameData", "not json at all");
        Assert.Null(SavedData.Load("GameData"));
        Assert.Single(log.AtLeast(Engine.LogLevel.Error));

        // A failed check is said too, naming the record.
        Store.SetString("GameData", "{\"data\":\"e30=\",\"check\":\"" + new string('0', 64) + "\"}");
        // This envelope parses, but its check does not fit its data, so Load refuses it and logs
        // the second error of the test.
        Assert.Null(SavedData.Load("GameData"));
        Assert.Equal(2, log.AtLeast(Engine.LogLevel.Error).Count());
        Assert.Contains("\"GameData\" failed its integrity check", log.AtLeast(Engine.LogLevel.Error).Last().Message);
    }

    [Fact]
    public void Ready_text_is_stored_in_the_same_envelope()
    {
        // A string argument is taken as finished JSON. Serialized like other records, it would
        // come back wrapped in quotes with its inner quotes escaped.
        SavedData.Save("{\"text\":\"x\"}", "TextRecord");

        var envelope = SavedData.Load("TextRecord");
        Assert.NotNull(envelope);
        Assert.Equal("{\"text\":\"x\"}", envelope.decryptedData);
    }
}
