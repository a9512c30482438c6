using System.Numerics;
using Engine;

namespace QuillmereZP;

/// <summary>
/// Picks the bots' names and makes the floating name label over every snake. The name lists are kept exactly
/// as they were written: they are split at every comma without trimming, so each English name after the first
/// keeps its leading blank, and " Rolling Serpent" is listed twice and so is drawn twice as often.
/// </summary>
public class NicknameGenerator : Component
{
    public static NicknameGenerator? instance;

    /// <summary>The label template (a <see cref="NicknameController"/> on its root).</summary>
    public ObjectTemplate? stickyNamePrefab;

    /// <summary>Where the labels are placed.</summary>
    public SceneObject? nicknameParent;

    public const string SimplifiedChineseNames = "蛇宝宝,小饭团,泡泡龙,糖糖侠,火锅喵,吃蛇狂魔,快乐蛇蛇,闪电条条,贪吃不胖,小可爱,土豆王子,西瓜超人,炫彩皮皮,蛇来运转,一口吞天,肥蛇闪现,条条无敌,丸子精灵,捣蛋鬼,溜溜蛇神,暴走辣条,吃瓜侠,滑滑宝,零卡蛇,皮皮侠,蛇圈小霸王,汤圆选手,软萌蛇蛇,加速冲冲冲,请叫我条哥,夜宵大王,喵了个蛇,爱吃橘子,甜心条条,小龙蛇,五秒吃光,东东不东,蒸汽机蛇,火锅加辣,果冻霸王,条条战神,彩虹蛋卷,蛇滚滚,豆花别加糖,香菜不许加,榴莲味炸弹,条条小丸子,三倍吸吸乐,奔跑吧蛇蛇,芒果头头,泡面只吃半包,我是小笼包,月亮不营业,摇摆辣条,打不过就溜,冲呀蛇蛇,条大侠,自带光环,小小阿条,闪电侠蛇,夜晚的鳗鱼,快乐吃瓜人,午后红烧肉,沉迷不吃菜,乱斗糖心蛇,至尊条皇,暗黑吃吃怪,奶茶不加冰,今晚打老虎,糯米糯米,一口闷神,灵魂走位蛇,终极贪吃王,贪吃之光,暴食者,甜咸终结者,滚滚大魔王,软体天花板,条形图之王,无敌小布丁,九转大蛇丸,糖豆大侠,喵喵糖,条界传奇,吃货终结者,咻咻酱,爆炸刺猬蛇,贪吃不解释,佛系吃吃条,速战速决蛇,冒泡的辣条,吞天神蛇,加速卷王,蛇蛇闪电拳,芭比Q条条,稳住别浪,布灵布灵蛇,卷来卷去,蛇行无阻,滑溜之神,吃出新高度,小条来也,糖心小战士,火力全开蛇,布丁星人,冰淇淋条条,我是小汤圆,青铜吃蛇王,全场最佳条,冲刺吧小蛇,一口定胜负,满级吃货,蛇王出山,银河贪吃星,超级小飞蛇,条界天骄";

    public const string TraditionalChineseNames = "蛇寶寶,小飯團,泡泡龍,糖糖俠,火鍋喵,吃蛇狂魔,快樂蛇蛇,閃電條條,貪吃不胖,小可愛,土豆王子,西瓜超人,炫彩皮皮,蛇來運轉,一口吞天,肥蛇閃現,條條無敵,丸子精靈,搗蛋鬼,溜溜蛇神,暴走辣條,吃瓜俠,滑滑寶,零卡蛇,皮皮俠,蛇圈小霸王,湯圓選手,軟萌蛇蛇,加速衝衝衝,請叫我條哥,夜宵大王,喵了個蛇,愛吃橘子,甜心條條,小龍蛇,五秒吃光,東東不東,蒸汽機蛇,火鍋加辣,果凍霸王,條條戰神,彩虹蛋卷,蛇滾滾,豆花別加糖,香菜不許加,榴蓮味炸彈,條條小丸子,三倍吸吸樂,奔跑吧蛇蛇,芒果頭頭,泡麵只吃半包,我是小籠包,月亮不營業,搖擺辣條,打不過就溜,衝呀蛇蛇,條大俠,自帶光環,小小阿條,閃電俠蛇,夜晚的鰻魚,快樂吃瓜人,午后紅燒肉,沉迷不吃菜,亂鬥糖心蛇,至尊條皇,暗黑吃吃怪,奶茶不加冰,今晚打老虎,糯米糯米,一口悶神,靈魂走位蛇,終極貪吃王,貪吃之光,暴食者,甜鹹終結者,滾滾大魔王,軟體天花板,條形圖之王,無敵小布丁,九轉大蛇丸,糖豆大俠,喵喵糖,條界傳奇,吃貨終結者,咻咻醬,爆炸刺猩蛇,貪吃不解釋,佛系吃吃條,速戰速決蛇,冒泡的辣條,吞天神蛇,加速捲王,蛇蛇閃電拳,芭比Q條條,穩住別浪,布靈布靈蛇,捲來捲去,蛇行無阻,滑溜之神,吃出新高度,小條來也,糖心小戰士,火力全開蛇,布丁星人,冰淇淋條條,我是小湯圓,青銅吃蛇王,全場最佳條,衝刺吧小蛇,一口定勝負,滿級吃貨,蛇王出山,銀河貪吃星,超級小飛蛇,條界天驕";

    public const string EnglishNames = "Snakelet, Rice Ball King, Bubble Wizard, Candy Crusader, Hotpot Kitty, Snake Devourer, Happy Serpent, Thunder Stripes, Greedy Snake, Sweetheart, Potato Prince, Watermelon Hero, Colorful Serpent, Serpent's Luck, Sky Eater, Flashy Serpent, Invincible Stripes, Dumpling Sprite, Trickster, Slithering God, Rampaging Snack, Melon Master, Slippery Baby, Zero-Cal Snake, Pipi Hero, Snake Overlord, Dumpling Champ, Soft Serpent, Speedster, Call Me Stripe Master, Midnight Muncher, Meow Serpent, Citrus Lover, Sweet Stripe, Little Dragon Snake, Five-Second Devourer, Dong Dong, Steam Snake, Hotpot Extra Spicy, Jelly Overlord, Stripe Warrior, Rainbow Roll, Rolling Serpent, Tofu Lover, No Cilantro, Durian Bomber, Little Dumpling Stripe, Triple Suck Fun, Run Snake, Mango King, Half-Noodle Lover, I Am Dumpling, Moon Hider, Swinging Snack, Dodge if Outmatched, Charge Serpent, Stripe Knight, Glowing Serpent, Little Stripe, Lightning Serpent, Night Eel, Melon Enthusiast, Afternoon Pork, Veggie Avoider, Candy Snake Brawler, Supreme Stripe Emperor, Dark Snack, No Ice Milk Tea, Tiger Hunter, Glutinous Rice, One-Shot Wonder, Soul Serpent, Ultimate Glutton, Glutton Light, The Feaster, Sweet-Salty Destroyer, Rolling Demon, Soft King, King of Charts, Invincible Pudding, Nine-Turned Snake, Candy Bean Hero, Meow Sugar, Stripe Legend, Foodie Endgame, Swoosh Sauce, Explosive Hedgehog Serpent, No Need for Explanation, Zen Snake, Speed Battle Serpent, Bubbling Spice, Sky Swallowing Serpent, Roll Master, Lightning Strike Snake, BBQ Stripes, Stay Steady, Bling Serpent, Rolling Serpent, Unstoppable Snake, Slippery Master, Higher Eating, Little Stripe's Coming, Candy Warrior, Full Power Snake, Pudding Alien, Ice Cream Serpent, Little Dumpling, Bronze Snake King, Best Stripe, Victory Shot, Maxed Out Foodie, Serpent King, Glutton Star, Flying Snake, Stripe World Hero";

    // Split once: a bot's name is drawn at every spawn, and the lists never change.
    private static readonly string[] SimplifiedChinese = SimplifiedChineseNames.Split(',');
    private static readonly string[] TraditionalChinese = TraditionalChineseNames.Split(',');
    private static readonly string[] English = EnglishNames.Split(',');

    static NicknameGenerator() => EngineStatics.Register(() => instance = null);

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The list a language code draws from: "SC" and "TC" their own, every other code the English one.</summary>
    public static string[] NamesFor(string? languageCode) => languageCode switch
    {
        "SC" => SimplifiedChinese,
        "TC" => TraditionalChinese,
        _ => English,
    };

    /// <summary>A bot's name, drawn uniformly from the list of the current language.</summary>
    public string GenerateNickname()
    {
        var names = NamesFor(LocalizitionManager.Language);
        return names[GameRandom.Range(0, names.Length)];
    }

    /// <summary>
    /// Makes the floating label of <paramref name="actor"/> at its position, named after it, showing its
    /// snake's nickname, and places it under <see cref="nicknameParent"/> keeping its world position.
    /// </summary>
    public NicknameController? CreateStickyNickname(SceneObject actor)
    {
        if (stickyNamePrefab == null) return null;
        var label = stickyNamePrefab.Instantiate(actor.Transform.Position, Quaternion.Identity);
        label.Name = actor.Name + "_Nickname";
        var controller = label.GetComponent<NicknameController>();
        controller?.UpdateNicknameData(actor, actor.GetComponent<Snake>()?.GetNickname());
        if (nicknameParent != null) label.SetParent(nicknameParent, true);
        return controller;
    }
}
