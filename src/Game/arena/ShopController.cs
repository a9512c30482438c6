/*
 * Runs the arena's coin shop scene: buying and selecting skins, picking a food or floor look, and
 * previewing a skin on a small snake. A tap on an entry reaches PurchaseItem, which previews the
 * skin, writes the owned and selected keys to Prefs and raises OnPurchaseItem; the enabled entries
 * then read those keys back and redraw themselves. Food and floor buttons work the same way
 * through OnSkinSelection, but take their state from the saved game record. Both events are
 * static, so keys and record must be updated before an event is raised. The preview snake grows by
 * one segment per frame, and its segments then trail the head sideways.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace QuillmereZP;

public delegate void PurchaseItemAction();
public delegate void SkinSelectionAction();

/// <summary>
/// The arena's own coin shop: skins bought with coins and then selected, the preview snake of the skin last
/// tapped, and the food and floor buttons. Its purchase and selection keys are read by this scene only.
/// </summary>
public class ShopController : Component
{
    public static ShopController? instance;

    public Text? playerCoinsUI;
    public SceneObject? demoSnake;
    /// <summary>
    /// A copy of the record's coins, taken by UpdatePlayerCoinsUI. Purchases are priced against
    /// this copy, so refresh it whenever the record's coins change.
    /// </summary>
    public int playerCoins;
    public int cheatClickCounter;

    public static event PurchaseItemAction? OnPurchaseItem;

    /// <summary>
    /// Statics outlive the scene's objects, so the registered reset drops both the instance and the
    /// subscribers.
    /// </summary>
    static ShopController() => EngineStatics.Register(() =>
    {
        instance = null;
        OnPurchaseItem = null;
    });

    protected override void OnCreated()
    {
        instance = this;
        Time.TimeScale = 1f;
        cheatClickCounter = 0;
        // The flag is stored together with the ids, so a later visit skips this block and keeps
        // what the keys hold by then.
        if (Prefs.GetInt("ShopIsInited") == 0)
        {
            Prefs.SetInt("SelectedTableID", 0);
            Prefs.SetInt("SelectedBallID", 100);
            Prefs.SetInt("SelectedCupID", 200);
            Prefs.SetInt("ShopIsInited", 1);
            Prefs.Save();
        }
        UpdatePlayerCoinsUI();
    }

    protected override void OnDestroyed()
    {
        // Another shop may already have put itself in the field, and its reference must not be
        // wiped.
        if (instance == this) instance = null;
    }

    public void UpdatePlayerCoinsUI()
    {
        playerCoins = LocalData<GameData>.Instance.playerCoin;
        if (playerCoinsUI != null) playerCoinsUI.Value = playerCoins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Previews the skin first, so one that is too dear can still be looked at, then takes one of
    /// three ways: an owned item is selected, an unaffordable one only plays a sound, and the rest
    /// are bought and selected at once. A balance equal to the price is enough: 500 coins buy a
    /// 500-coin skin and leave 0.
    /// </summary>
    public void PurchaseItem(ShopItemController itemDetail)
    {
        PreviewSelectedSnake(itemDetail.itemID);
        if (itemDetail.isPurchased)
        {
            Prefs.SetInt(ShopItemController.SelectedKey(itemDetail.itemType), itemDetail.itemID);
            // Selecting changes keys only, so the game record needs no save here.
            Prefs.Save();
            OnPurchaseItem?.Invoke();
            Sfx(10);
            return;
        }
        if (playerCoins < itemDetail.itemPrice)
        {
            Sfx(12);
            return;
        }
        Prefs.SetInt(ShopItemController.PurchasedKey(itemDetail.itemType, itemDetail.itemID), 1);
        Prefs.SetInt(ShopItemController.SelectedKey(itemDetail.itemType), itemDetail.itemID);
        Sfx(11);
        // Both keys must be set by now, because CheckItemStatus reads them back from Prefs. It
        // does not look at the coins, which are taken just below.
        OnPurchaseItem?.Invoke();
        // The coins and the keys reach the disk together, so a crash cannot leave a skin owned but unpaid.
        LocalData<GameData>.Instance.playerCoin = playerCoins - itemDetail.itemPrice;
        ArenaMenuScenes.SaveRecordAndKeys();
        UpdatePlayerCoinsUI();
    }

    public void PreviewSelectedSnake(int skinID) => demoSnake?.GetComponent<DemoSnake>()?.PreviewSkin(skinID);

    /// <summary>The hidden tap target: the sixth tap gives 5000 coins and loads the scene again.</summary>
    public void CheatClick()
    {
        cheatClickCounter++;
        if (cheatClickCounter < 6) return;
        Sfx(8);
        cheatClickCounter = 0;
        LocalData<GameData>.Instance.playerCoin += 5000;
        ArenaMenuScenes.SaveRecordAndKeys();
        // The fresh scene runs OnCreated, which copies the raised coins into playerCoins and the
        // label.
        SceneManager.LoadScene(SceneManager.ActiveScene.Name);
    }

    public void LoadMenu() => SceneManager.LoadScene(ArenaMenuScenes.Menu);

    private static void Sfx(int id) => SfxPlayer.instance?.PlaySfx(id, 1f);
}

/// <summary>One shop entry: a skin that is bought, then owned, then selected.</summary>
public class ShopItemController : Component
{
    public enum ItemTypes { Skin = 0 }

    public const string OwnedPriceText = "<color=cyan>已获得</color>";

    public ItemTypes itemType;
    public int itemID;
    public int itemPrice = 500;
    public string itemName = "SkinItem-#";
    public Text? itemNameUI;
    public Text? itemPriceUI;
    public Button? itemButtonUI;
    public Text? itemButtonTextUI;
    public SceneObject? buyBlock;
    public SceneObject? buyBlockCoinIcon;
    /// <summary>
    /// Indexed by state: 0 for sale, 1 owned, 2 selected.
    /// </summary>
    public Sprite?[] buttonSprites = [];
    public string itemPrefsKey = "";
    /// <summary>
    /// Set by CheckItemStatus from the stored keys; PurchaseItem relies on it to tell selecting
    /// from buying.
    /// </summary>
    public bool isPurchased;
    public bool isSelected;

    /// <summary>
    /// Skin 3 gives "Skin_3_IsPurchased". The enum member's name is part of the saved key, so
    /// renaming it would lose sight of earlier purchases.
    /// </summary>
    public static string PurchasedKey(ItemTypes type, int id) => type + "_" + id.ToString(CultureInfo.InvariantCulture) + "_IsPurchased";

    /// <summary>
    /// One key per type, here "SelectedSkinID", so storing a new id deselects the previous item by
    /// itself.
    /// </summary>
    public static string SelectedKey(ItemTypes type) => "Selected" + type + "ID";

    protected override void OnFirstFrame()
    {
        itemPrefsKey = itemType + "_" + itemID.ToString(CultureInfo.InvariantCulture);
        CheckItemStatus();
    }

    protected override void OnEnabled() => ShopController.OnPurchaseItem += CheckItemStatus;

    /// <summary>
    /// Must mirror OnEnabled: the event is static and would otherwise go on calling an entry that
    /// has left the scene.
    /// </summary>
    protected override void OnDisabled() => ShopController.OnPurchaseItem -= CheckItemStatus;

    public void CheckItemStatus()
    {
        // A price of 0 counts as owned without any stored key.
        isPurchased = Prefs.GetInt(PurchasedKey(itemType, itemID)) == 1 || itemPrice == 0;
        isSelected = Prefs.GetInt(SelectedKey(itemType)) == itemID;
        if (itemNameUI != null) itemNameUI.Value = itemName;
        if (itemPriceUI != null) itemPriceUI.Value = itemPrice.ToString(CultureInfo.InvariantCulture);
        var image = itemButtonUI?.GetComponent<Image>();
        // Ownership is tested first, so an entry that is not owned shows as for sale even when its
        // id equals the selected one.
        if (isPurchased)
        {
            SetSprite(image, isSelected ? 2 : 1);
            if (itemButtonTextUI != null) itemButtonTextUI.Value = isSelected ? "使用中" : "使用";
            // Replaces the number written above, which stays only on entries for sale.
            if (itemPriceUI != null) itemPriceUI.Value = OwnedPriceText;
            buyBlockCoinIcon?.SetActive(false);
        }
        else
        {
            SetSprite(image, 0);
            if (itemButtonTextUI != null) itemButtonTextUI.Value = "购买";
            buyBlockCoinIcon?.SetActive(true);
        }
    }

    private void SetSprite(Image? image, int index)
    {
        // As an unsigned number a negative index becomes huge, so one comparison covers both ends;
        // with too few sprites the old picture stays.
        if (image != null && (uint)index < (uint)buttonSprites.Length) image.Sprite = buttonSprites[index];
    }
}

/// <summary>A food or floor button: its frame follows the record's food or floor look.</summary>
public class SkinButtonController : Component
{
    public enum SkinTypes { Food = 0, Pit = 1 }

    public SkinTypes skinType;
    public int skinButtonID;
    public bool isSelected;
    public Button? buttonUI;
    public SceneObject? buttonSelectFrame;

    public static event SkinSelectionAction? OnSkinSelection;

    static SkinButtonController() => EngineStatics.Register(() => OnSkinSelection = null);

    protected override void OnCreated() => buttonSelectFrame?.SetActive(false);

    protected override void OnFirstFrame() => UpdateItemStatus();

    protected override void OnEnabled() => OnSkinSelection += UpdateItemStatus;

    protected override void OnDisabled() => OnSkinSelection -= UpdateItemStatus;

    public void UpdateItemStatus()
    {
        var record = LocalData<GameData>.Instance;
        // The type is compared along with the id, because a food and a floor may share the same
        // number.
        isSelected = (skinType == SkinTypes.Food && skinButtonID == record.selectFood)
            || (skinType == SkinTypes.Pit && skinButtonID == record.selectBackground);
        buttonSelectFrame?.SetActive(isSelected);
    }

    /// <summary>
    /// Works on the button passed in, not on this one. The record has to change before the event is
    /// raised, since the buttons redraw from it.
    /// </summary>
    public void SelectButton(SkinButtonController sbc)
    {
        SfxPlayer.instance?.PlaySfx(10, 1f);
        // Gives "SelectedFoodSkinID" or "SelectedPitSkinID".
        Prefs.SetInt(string.Format(CultureInfo.InvariantCulture, "Selected{0}SkinID", sbc.skinType), sbc.skinButtonID);
        // The press also picks the look the next match uses, so the frame follows it.
        var record = LocalData<GameData>.Instance;
        if (sbc.skinType == SkinTypes.Food) record.selectFood = sbc.skinButtonID;
        else record.selectBackground = sbc.skinButtonID;
        ArenaMenuScenes.SaveRecordAndKeys();
        OnSkinSelection?.Invoke();
    }
}

/// <summary>The shop's preview snake, drawn with interface pictures: a head and five segments below it.</summary>
public class DemoSnake : Component
{
    public Image? headShape;
    public SceneObject? headPart;
    public ObjectTemplate? bodyPart;
    public SceneObject? bodyPartsHolder;
    public int totalBodyParts;
    public List<SceneObject> bodyParts = new();
    public SceneObject? lastBodypart;
    public int skinID;

    /// <summary>The highest skin id the preview shows.</summary>
    public const int LastPreviewID = 7;

    protected override void OnCreated()
    {
        totalBodyParts = 0;
        bodyParts = new List<SceneObject>();
        lastBodypart = null;
        skinID = LocalData<GameData>.Instance.selectSkin;
    }

    protected override void OnFirstFrame() => CreateDemoSnake(5);

    public void CreateDemoSnake(int totalBodyparts)
    {
        var skins = SkinManager.instance;
        if (headShape != null && skins != null)
        {
            headShape.Sprite = skins.GetHeadSkin(skinID);
            float size = skins.GetHeadSize(skinID);
            headShape.Transform.LocalScale = new Vector3(size, size, size);
        }
        AddBodypart(totalBodyparts);
    }

    public void AddBodypart(int amount) => StartRoutine(AddBodypartCo(amount));

    /// <summary>
    /// Adds one segment at each frame's end, so the five segments take five frames to appear.
    /// </summary>
    private IEnumerator AddBodypartCo(int amount)
    {
        for (int i = 0; i < amount; i++)
        {
            AddBodypartMain();
            yield return WaitForEndOfFrame.Instance;
        }
    }

    public void AddBodypartMain()
    {
        // Checked for every segment, because the holder can be destroyed between two steps of the
        // routine.
        if (!SceneObject.Alive(bodyPartsHolder) || bodyPart == null) return;
        var leader = lastBodypart ?? Object;
        // Each segment starts 37 units below its leader: with the snake at rest, the first sits at
        // -37 from this object and the second at -74.
        var at = leader.Transform.Position + new Vector3(0f, -37f, 0f);
        var part = bodyPart.Instantiate(at, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        bodyParts.Add(part);
        var follower = part.GetComponent<DemoBodypart>();
        if (follower != null)
        {
            follower.partIndex = totalBodyParts;
            follower.owner = Object;
            // The first segment follows headPart, although it was placed below this object; later
            // ones follow the segment before them, so a sideways move travels down the chain.
            follower.target = lastBodypart ?? headPart;
            var skins = SkinManager.instance;
            if (follower.bodyShape != null && skins != null)
            {
                follower.bodyShape.Sprite = skins.GetBodySkin(skinID);
                float size = skins.GetBodySkinSize(skinID);
                follower.bodyShape.Transform.LocalScale = new Vector3(size, size, size);
            }
        }
        part.Name = "Body-" + totalBodyParts.ToString(CultureInfo.InvariantCulture);
        part.SetParent(bodyPartsHolder, true);
        var local = part.Transform.LocalPosition;
        // Gives each segment its own depth, 0.0001 for the first up to 0.0005 for the fifth. It is
        // set after the parent, because a local position is relative to it.
        part.Transform.LocalPosition = new Vector3(local.X, local.Y, (totalBodyParts + 1) * 0.0001f);
        // Raised only now, since the index, name and depth above all use the count before this
        // segment.
        totalBodyParts++;
        lastBodypart = part;
    }

    /// <summary>Shows a skin on the head and every segment (ids 0 to 7 only); the snake's own skin id stays.</summary>
    public void PreviewSkin(int skinID)
    {
        // The parameter hides the field of the same name, so segments added later still take the
        // field's skin.
        if (skinID < 0 || skinID > LastPreviewID) return;
        var skins = SkinManager.instance;
        if (skins == null) return;
        if (headShape != null)
        {
            headShape.Sprite = skins.GetHeadSkin(skinID);
            float size = skins.GetHeadSize(skinID);
            headShape.Transform.LocalScale = new Vector3(size, size, size);
        }
        float body = skins.GetBodySkinSize(skinID);
        foreach (var part in bodyParts)
        {
            var shape = part.GetComponent<DemoBodypart>()?.bodyShape;
            if (shape == null) continue;
            shape.Sprite = skins.GetBodySkin(skinID);
            shape.Transform.LocalScale = new Vector3(body, body, body);
        }
    }
}

/// <summary>A preview segment: follows its leader's x with critically damped smoothing; y and z stay.</summary>
public class DemoBodypart : Component
{
    public int partIndex;
    public SceneObject? owner;
    public SceneObject? target;
    public Image? bodyShape;
    public float velY;
    /// <summary>
    /// The smoothing's speed, carried from frame to frame through the ref argument; each segment
    /// needs its own, and clearing it mid-move would make the motion jerk.
    /// </summary>
    public float velX;

    protected override void OnLateFrame() => DelayedFollow();

    public void DelayedFollow()
    {
        // Without a living leader the segment stays where it is.
        if (!SceneObject.Alive(target)) return;
        var p = Transform.Position;
        float x = ScrollRect.SmoothDamp(p.X, target!.Transform.Position.X, ref velX, 0.1f, Time.DeltaTime);
        Transform.Position = new Vector3(x, p.Y, p.Z);
    }
}
