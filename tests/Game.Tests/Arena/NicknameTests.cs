/*
 * Checks the nickname generator and the floating label it makes for a snake. The list tests read
 * names straight from the static generator: one pins the ends of what each language code yields,
 * and another checks the characters of the three raw name strings against the font atlas. The
 * label test builds a generator by hand inside an arena rig, then steps frames to watch the label
 * follow its snake and disappear after it.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using QuillmereZP;

namespace Game.Tests.Arena;

public class NicknameTests
{
    [Theory]
    [InlineData("SC", 116, "蛇宝宝", "条界天骄")]
    [InlineData("TC", 116, "蛇寶寶", "條界天驕")]
    [InlineData("EN", 115, "Snakelet", " Stripe World Hero")]
    [InlineData("JP", 115, "Snakelet", " Stripe World Hero")]
    [InlineData("", 115, "Snakelet", " Stripe World Hero")]
    public void Each_language_code_draws_from_its_list_split_without_trimming(string code, int count, string first, string last)
    {
        // JP and the empty code give the same count and ends as EN, so a code without its own list
        // yields the English names.
        var names = NicknameGenerator.NamesFor(code);
        Assert.Equal(count, names.Length);
        Assert.Equal(first, names[0]);
        Assert.Equal(last, names[^1]);
    }

    [Fact]
    public void The_english_list_keeps_its_leading_blanks_and_its_repeated_name()
    {
        var names = NicknameGenerator.NamesFor("EN");
        // The first entry, "Snakelet", has no leading blank, so the check starts at the second.
        Assert.All(names.Skip(1), n => Assert.StartsWith(" ", n));
        Assert.Equal(2, names.Count(n => n == " Rolling Serpent"));
        Assert.Contains("爆炸刺猩蛇", NicknameGenerator.NamesFor("TC"));
        Assert.Contains("爆炸刺猬蛇", NicknameGenerator.NamesFor("SC"));
    }

    [Fact]
    public void Every_character_of_every_name_is_in_the_font_atlas()
    {
        var atlas = GameSetup.Codepoints().ToHashSet();
        var all = NicknameGenerator.SimplifiedChineseNames + NicknameGenerator.TraditionalChineseNames + NicknameGenerator.EnglishNames;
        // Comparing runes keeps a surrogate pair together as one code point; on failure the
        // message lists the distinct missing characters.
        Assert.Empty(all.EnumerateRunes().Where(r => !atlas.Contains(r.Value)).Select(r => r.ToString()).Distinct());
    }

    [Fact]
    public void A_label_floats_two_units_over_its_snake_and_removes_itself_in_the_frame_it_finds_the_snake_gone()
    {
        using var rig = new ArenaRig();
        var o = new SceneObject("NicknameGenerator");
        // The object stays inactive until its parent and label template are set, so the component
        // never runs active without them.
        o.SetActive(false);
        var names = o.AddComponent<NicknameGenerator>();
        names.nicknameParent = new SceneObject("Nicknames");
        names.stickyNamePrefab = new ObjectTemplate("StickyName", label =>
            label.AddComponent<NicknameController>().nameUI = label.AddComponent<WorldText>());
        o.SetActive(true);

        var bot = new SceneObject("Bot-7").AddComponent<Snake>();
        bot.nickname = " Night Eel";
        bot.Transform.Position = new Vector3(5f, 6f, 0f);
        var label = names.CreateStickyNickname(bot.Object)!;
        Assert.Equal("Bot-7_Nickname", label.Object.Name);
        Assert.Same(names.nicknameParent, label.Object.Parent);
        Assert.Equal(" Night Eel", label.nameUI!.Text);

        bot.Transform.Position = new Vector3(-3f, 1f, 0f);
        rig.Step();
        // The snake moved to y = 1 after the label was made, so y = 3 proves that the label
        // follows it rather than keeping its starting place.
        Assert.Equal(new Vector3(-3f, 3f, 0f), label.Transform.Position);
        SceneObject.Destroy(bot.Object);
        rig.Step();
        Assert.False(label.IsAlive);
    }
}
