using Engine;
using Engine.UI;

/// <summary>
/// A component that follows the language on a sibling component (a label or an image): the sibling is looked up
/// once, on first use, and the component leaves the message bus when disabled.
/// </summary>
public abstract class LocalizedSibling<TTarget> : Component where TTarget : class
{
    [NotCopied] private TTarget? target;
    [NotCopied] private bool targetLooked;

    protected TTarget? Target
    {
        get
        {
            if (!targetLooked)
            {
                target = GetComponent<TTarget>();
                targetLooked = true;
            }
            return target;
        }
    }

    protected override void OnDisabled() => Messenger.RemoveListener(this);
}

/// <summary>
/// Shows the text of a key on the object's label and keeps it current: refreshed when enabled and on every
/// "UPDATE_LANGUAGE". An empty <see cref="textKey"/> takes the label's own text as the key when enabled. Under
/// Traditional Chinese the label gets <see cref="LocalizitionManager.tcFont"/>, else the font it had when created.
/// </summary>
public class LocalizitionText : LocalizedSibling<Text>
{
    /// <summary>The key, optionally with arguments: "KEY&amp;arg1,arg2".</summary>
    public string textKey = "";

    /// <summary>Rebuild the layout of the object's rectangle right after each change.</summary>
    public bool autoRefresh;

    [NotCopied] public Font? cacheFont;

    protected override void OnCreated()
    {
        if (Target != null) cacheFont = Target.Font;
    }

    protected override void OnEnabled()
    {
        Messenger.AddListener("UPDATE_LANGUAGE", this, nameof(UpdateLocalizition));
        if (string.IsNullOrEmpty(textKey)) textKey = Target?.Value ?? "";
        UpdateLocalizition();
    }

    public void UpdateLocalizition()
    {
        string text = LocalizitionManager.GetContextWithParams(textKey, "&", ",");
        var l = Target;
        if (l == null) return;
        l.Value = text;
        var font = LocalizitionManager.Language == "TC" ? LocalizitionManager.tcFont : cacheFont;
        l.Font = font ?? Font.Default;
        if (autoRefresh && Transform is RectTransform rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }
}

/// <summary>One language's sprite.</summary>
[Serializable]
public class LocalImageData
{
    public string fitCountry = "";
    public Sprite? fitSprite;
}

/// <summary>
/// Swaps the object's image sprite by language: the first row for the current language sets its sprite (also
/// an empty one); with no row the sprite the image had when created comes back. Refreshed when enabled and on
/// both "UPDATE_LANGUAGE" and "SET_LANGUAGE".
/// </summary>
public class LocalizitionImage : LocalizedSibling<Image>
{
    public List<LocalImageData> localImageDatas = new();

    [NotCopied] public Sprite? cacheSprite;

    protected override void OnCreated()
    {
        if (Target != null) cacheSprite = Target.Sprite;
    }

    protected override void OnEnabled()
    {
        Messenger.AddListener("UPDATE_LANGUAGE", this, nameof(UpdateData));
        Messenger.AddListener("SET_LANGUAGE", this, nameof(UpdateData));
        UpdateData();
    }

    public void UpdateData()
    {
        string language = LocalizitionManager.Language;
        var target = Target;
        foreach (var row in localImageDatas)
        {
            if (row.fitCountry != language) continue;
            if (target != null) target.Sprite = row.fitSprite;
            return;
        }
        if (target != null && cacheSprite != null && !ReferenceEquals(target.Sprite, cacheSprite)) target.Sprite = cacheSprite;
    }
}

/// <summary>One language's label font.</summary>
[Serializable]
public class LocalFontData
{
    public string fitCountry = "";
    public Font? fitFont;
}

/// <summary>
/// Swaps the object's label font by language: the first row for the current language that has a font sets it;
/// with none the font the label had when created comes back. Refreshed when enabled and on "UPDATE_LANGUAGE".
/// </summary>
public class LocalizitionTextFont : LocalizedSibling<Text>
{
    public List<LocalFontData> localFontDatas = new();

    [NotCopied] public Font? cacheFont;

    protected override void OnCreated()
    {
        if (Target != null) cacheFont = Target.Font;
    }

    protected override void OnEnabled()
    {
        Messenger.AddListener("UPDATE_LANGUAGE", this, nameof(UpdateData));
        UpdateData();
    }

    public void UpdateData()
    {
        string language = LocalizitionManager.Language;
        var l = Target;
        foreach (var row in localFontDatas)
        {
            if (row.fitCountry != language) continue;
            if (l != null && row.fitFont != null)
            {
                if (!ReferenceEquals(l.Font, row.fitFont)) l.Font = row.fitFont;
                return;
            }
        }
        if (l != null && cacheFont != null && !ReferenceEquals(l.Font, cacheFont)) l.Font = cacheFont;
    }
}
