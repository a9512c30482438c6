/*
 * Checks how records survive being saved, reloaded, damaged or refused by the store. The first use
 * of a record's Instance loads it from the store, or creates it with defaults and writes it; later
 * uses return the same object. The loaded records and the hooks are static, so the base class
 * resets them around each test and supplies an empty in-memory store. Most reload tests therefore
 * follow one order: change the record, save all, call NewRun to forget what is loaded, then read
 * Instance again. Others put an envelope straight into the store before the first use.
 */
using System.Text;
using System.Text.Json;
using Engine;

namespace Game.Tests.Core;

public class LocalDataTests : CoreRun
{
    private static readonly string[] DefaultSkins = { "CHARACTER_NAME_VERDALIN" };

    /// <summary>
    /// The text comparison covers the serialized fields but would follow any change made to
    /// GameData itself; the three literal checks hold those defaults fixed.
    /// </summary>
    private static void AssertDefaults(GameData d)
    {
        Assert.Equal(JsonText.WriteRecord(new GameData()), JsonText.WriteRecord(d));
        Assert.Equal(2, d.selectFood);
        Assert.Equal("我", d.playerName);
        Assert.Equal(DefaultSkins, d.unlockSkins);
    }

    /// <summary>Stores an envelope whose check is right for the given payload.</summary>
    private void StoreValidPayload(string key, string payload)
    {
        // The check is computed over the encoded text, not the payload, so encoding comes first.
        // The envelope has no decryptedData member, so loading has to work from data alone.
        string data = ObfuscateHelpers.Encode(payload);
        Store.SetString(key, "{\"data\":\"" + data + "\",\"check\":\"" + ObfuscateHelpers.CreateCheck(data) + "\"}");
    }

    [Fact]
    public void First_use_on_an_empty_store_gives_defaults_and_writes_them()
    {
        var data = LocalData<GameData>.Instance;

        AssertDefaults(data);
        Assert.Same(data, LocalData<GameData>.Instance);
        Assert.Same(data, LocalDataController.Datas["GameData"]);
        // Nothing has called SaveAllData, so a stored record here proves that the first use wrote
        // it.
        var stored = SavedData.Load("GameData");
        Assert.NotNull(stored);
        Assert.Equal(JsonText.WriteRecord(data), stored.decryptedData);
    }

    [Fact]
    public void A_saved_record_comes_back_field_for_field_over_several_runs()
    {
        var first = LocalData<GameData>.Instance;
        // selectFood is set to 0 although its default is 2, so a zero that was treated as missing
        // would show up after the reload.
        first.selectSkin = 3; first.selectFood = 0; first.selectBackground = 2; first.selectMode = 4;
        first.mainScoreRecord = 1234; first.classicScoreRecord = 56; first.playerExp = 2457500; first.playerCoin = -7;
        // Quotes and a backslash need escaping twice, once in the record's JSON and again where
        // that JSON is a string inside the envelope.
        first.playerName = "小\"蛇\"\\"; first.classicSkin = 5; first.classicCross = 0; first.classicLayoutSet = 2;
        first.classicSpeedSet = 1; first.classicScaleSet = 1; first.classicThemeSet = 9;
        first.switchMusic = 0; first.switchAudio = 0; first.switchVibrate = 0;
        first.unlockSkins.Add("CHARACTER_NAME_B");
        string expected = JsonText.WriteRecord(first);
        LocalDataController.SaveAllData();

        for (int run = 0; run < 3; run++)
        {
            NewRun();
            var again = LocalData<GameData>.Instance;
            Assert.NotSame(first, again);
            Assert.Equal(expected, JsonText.WriteRecord(again));
            // Loading has to replace the default list: appending to it would give
            // CHARACTER_NAME_VERDALIN twice, and more with further saves and runs.
            Assert.Equal(new[] { "CHARACTER_NAME_VERDALIN", "CHARACTER_NAME_B" }, again.unlockSkins);
            Assert.Equal("小\"蛇\"\\", again.playerName);
        }
    }

    [Fact]
    public void A_list_stored_empty_stays_empty()
    {
        // An empty list is a real value and must not bring the default skin back; a null list,
        // tested further down, does.
        LocalData<GameData>.Instance.unlockSkins.Clear();
        LocalDataController.SaveAllData();
        NewRun();

        Assert.Empty(LocalData<GameData>.Instance.unlockSkins);
    }

    /// <summary>
    /// Pairs a label for failure messages with a function that turns a good envelope into a bad
    /// one. The first swaps the leading character for e, or for f if it is e already, so the data
    /// is sure to differ from what was checked.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Tampering => new()
    {
        { "one character of data", env => ChangeMember(env, "data", d => (d[0] == 'e' ? 'f' : 'e') + d[1..]) },
        { "a check of other case", env => ChangeMember(env, "check", c => c.ToUpperInvariant()) },
        { "no check", env => env.Replace("\"check\":", "\"other\":") },
        { "not JSON", _ => "}{" },
        { "a JSON array", _ => "[1,2]" },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void A_tampered_record_reads_as_defaults_and_is_overwritten(string what, Func<string, string> tamper)
    {
        LocalData<GameData>.Instance.playerCoin = 999;
        LocalDataController.SaveAllData();
        // The damage goes in after the save, which would overwrite it, and before NewRun, without
        // which Instance would return the loaded record and not read the store.
        Store.SetString("GameData", tamper(Store.GetString("GameData")));
        NewRun();

        var data = LocalData<GameData>.Instance;

        Assert.True(data.playerCoin == 0, what);
        AssertDefaults(data);
        // Reads the store again to show that the defaults replaced the damaged envelope there, not
        // just in memory.
        Assert.Equal(0, JsonSerializer.Deserialize<GameData>(SavedData.Load("GameData")!.decryptedData, JsonText.RecordOptions)!.playerCoin);
    }

    [Theory]
    [MemberData(nameof(Tampering))]
    public void A_rejected_record_is_kept_aside_and_said_in_one_line(string what, Func<string, string> tamper)
    {
        LocalData<GameData>.Instance.playerCoin = 999;
        LocalDataController.SaveAllData();
        string rejected = tamper(Store.GetString("GameData"));
        Store.SetString("GameData", rejected);
        NewRun();
        // Capture starts after the setup, so the single line expected below can only come from the
        // reload.
        using var log = new LogCapture();

        AssertDefaults(LocalData<GameData>.Instance);

        var line = Assert.Single(log.AtLeast(LogLevel.Warning));
        // The cast relies on the base class's default store; a test that passes in another kind of
        // store could not use it.
        var kept = Assert.Single(((MemoryPreferenceStore)Store).KeptAside);
        Assert.Equal(("GameData", rejected), kept);
        Assert.Contains("\"GameData\"", line.Message);
        Assert.Contains("memory:GameData#1", line.Message);
        Assert.Contains("starts from defaults", line.Message);
        Assert.True(line.Message.Length > 40, what);
    }

    [Fact]
    public void Values_of_the_wrong_type_reset_only_their_fields_and_keep_the_rest()
    {
        // Two fields have the wrong type and two are good. The good ones must load, while the bad
        // ones share a single warning and the payload is still kept aside once.
        StoreValidPayload("GameData", "{\"playerCoin\":321,\"selectSkin\":\"three\",\"unlockSkins\":[\"CHARACTER_NAME_VERDALIN\",\"SKIN_B\"],\"playerExp\":{\"x\":1}}");
        using var log = new LogCapture();

        var data = LocalData<GameData>.Instance;

        Assert.Equal(321, data.playerCoin);
        Assert.Equal(new[] { "CHARACTER_NAME_VERDALIN", "SKIN_B" }, data.unlockSkins);
        Assert.Equal(new GameData().selectSkin, data.selectSkin);
        Assert.Equal(new GameData().playerExp, data.playerExp);
        var line = Assert.Single(log.AtLeast(LogLevel.Warning));
        Assert.Contains("selectSkin, playerExp", line.Message);
        Assert.Single(((MemoryPreferenceStore)Store).KeptAside);
    }

    [Fact]
    public void Editing_decryptedData_alone_has_no_effect()
    {
        LocalData<GameData>.Instance.playerCoin = 5;
        LocalDataController.SaveAllData();
        // decryptedData is only a readable copy: loading goes by data, so the edited 99999 is
        // ignored and 5 comes back.
        Store.SetString("GameData", ChangeMember(Store.GetString("GameData"), "decryptedData", t => t.Replace("\"playerCoin\":5", "\"playerCoin\":99999")));
        NewRun();

        Assert.Equal(5, LocalData<GameData>.Instance.playerCoin);
    }

    /// <summary>
    /// The check matches in each row, so the failure comes later, when the payload is read. A lone
    /// selectSkin of the wrong type leaves no usable field, so it counts as an error for the whole
    /// record, unlike the mixed payload above, which only warns.
    /// </summary>
    [Theory]
    [InlineData("{\"selectSkin\":\"three\"}")]
    [InlineData("{\"unlockSkins\":{\"a\":1}}")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("not json")]
    public void A_checked_payload_that_is_no_record_gives_defaults_and_a_log_line(string payload)
    {
        StoreValidPayload("GameData", payload);
        using var log = new LogCapture();

        var data = LocalData<GameData>.Instance;

        AssertDefaults(data);
        var line = Assert.Single(log.AtLeast(LogLevel.Error));
        Assert.Contains("GameData", line.Message);
        Assert.NotNull(SavedData.Load("GameData"));
        Assert.Equal(JsonText.WriteRecord(new GameData()), SavedData.Load("GameData")!.decryptedData);
    }

    [Fact]
    public void A_checked_data_text_that_is_not_base64_gives_defaults()
    {
        // An asterisk is outside the base64 alphabet, and the check is made from this very text,
        // so the envelope passes the check and fails only in decoding.
        const string data = "**not base64**";
        Store.SetString("GameData", "{\"data\":\"" + data + "\",\"check\":\"" + ObfuscateHelpers.CreateCheck(data) + "\"}");
        using var log = new LogCapture();

        AssertDefaults(LocalData<GameData>.Instance);
        Assert.Single(log.AtLeast(LogLevel.Error));
    }

    [Fact]
    public void A_payload_from_an_older_record_keeps_defaults_for_missing_fields()
    {
        // Fields missing from the payload keep their defaults, and the unknown removedField is
        // ignored rather than making the record fail.
        StoreValidPayload("GameData", "{\"playerCoin\":40,\"removedField\":1}");

        var data = LocalData<GameData>.Instance;

        Assert.Equal(40, data.playerCoin);
        Assert.Equal(2, data.selectFood);
        Assert.Equal(DefaultSkins, data.unlockSkins);
    }

    [Fact]
    public void A_payload_with_null_texts_or_lists_keeps_the_defaults_of_those_fields()
    {
        StoreValidPayload("GameData", "{\"playerCoin\":7,\"playerName\":null,\"unlockSkins\":null}");

        var data = LocalData<GameData>.Instance;

        Assert.Equal(7, data.playerCoin);
        Assert.Equal("我", data.playerName);
        Assert.Equal(DefaultSkins, data.unlockSkins);
    }

    /// <summary>
    /// Although nested in the test class, these are stored under their plain type names, as the
    /// keys below show.
    /// </summary>
    public class FirstRecord { public int a = 1; }
    public class SecondRecord { public string b = "b"; }

    [Fact]
    public void Records_register_in_order_of_first_use()
    {
        // The order is neither alphabetical nor that of declaration, so only registration on first
        // use can produce it.
        _ = LocalData<SecondRecord>.Instance;
        _ = LocalData<GameData>.Instance;
        _ = LocalData<FirstRecord>.Instance;

        Assert.Equal(new[] { "SecondRecord", "GameData", "FirstRecord" }, LocalDataController.Datas.Keys);
    }

    [Fact]
    public void SaveAllData_writes_the_other_records_when_one_fails()
    {
        LocalData<FirstRecord>.Instance.a = 10;
        LocalData<GameData>.Instance.playerCoin = 20;
        LocalData<SecondRecord>.Instance.b = "thirty";
        var failing = new FailingStore("FirstRecord");
        // The records were loaded, and first written, through the earlier store. Switching now
        // means the new store holds only what SaveAllData puts there. FirstRecord was used first,
        // so its failure comes before the two records that still have to be written.
        UseStore(failing);
        using var log = new LogCapture();

        LocalDataController.SaveAllData();

        Assert.False(failing.HasKey("FirstRecord"));
        Assert.Contains("\"playerCoin\":20", SavedData.Load("GameData")!.decryptedData);
        Assert.Equal("{\"b\":\"thirty\"}", SavedData.Load("SecondRecord")!.decryptedData);
        Assert.Contains(log.AtLeast(LogLevel.Error), e => e.Message.Contains("FirstRecord"));
        Assert.Equal(2, failing.SaveCount);
    }

    [Fact]
    public void A_failing_first_write_still_hands_out_the_record()
    {
        UseStore(new FailingStore("GameData"));
        using var log = new LogCapture();

        // The first use writes the defaults and that write throws; the caller must still get the
        // record, with the failure logged once.
        AssertDefaults(LocalData<GameData>.Instance);
        Assert.Single(log.AtLeast(LogLevel.Error));
    }

    [Fact]
    public void Pause_sets_the_time_scale_each_time()
    {
        // Setting the same value twice must reach the time scale twice, hence 0, 0, 1: the setter
        // may not skip an unchanged value.
        GameState.isPause = true;
        GameState.isPause = true;
        Assert.True(GameState.isPause);
        GameState.isPause = false;

        Assert.False(GameState.isPause);
        Assert.Equal(new[] { 0f, 0f, 1f }, TimeScales);
    }

    /// <summary>
    /// Rebuilds the envelope with one string member changed. Other values are copied as raw text so
    /// that they stay exactly as stored, and the changed one is serialized again so that its quotes
    /// are escaped. If the member is absent, the values come back unchanged.
    /// </summary>
    private static string ChangeMember(string envelope, string member, Func<string, string> change)
    {
        using var doc = JsonDocument.Parse(envelope);
        var sb = new StringBuilder("{");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            // The builder starts with the opening brace, so a length of 1 means no member has been
            // written and no comma is due.
            if (sb.Length > 1) sb.Append(',');
            string raw = p.Value.GetRawText();
            if (p.Name == member) raw = JsonSerializer.Serialize(change(p.Value.GetString()!));
            sb.Append('"').Append(p.Name).Append("\":").Append(raw);
        }
        return sb.Append('}').ToString();
    }
}
