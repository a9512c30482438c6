using Engine;

/// <summary>Ties archive references to a scene object: released when the object is destroyed.</summary>
public class AssetWatcher : Component
{
    /// <summary>The archive the object itself was instantiated from (empty when none).</summary>
    public string mAssetBundleName = "";

    /// <summary>Further archive names, one entry per reference taken.</summary>
    public List<string> mOtherRef = new();

    public void AddRef(string abName) => mOtherRef.Add(abName);

    protected override void OnDestroyed()
    {
        // At the end of the app the managers may be gone already; nothing is left to release then.
        if (App.IsQuitting) return;
        foreach (var name in mOtherRef) ResourceManager.Instance.UnloadAssetBundle(name, 1);
        if (!string.IsNullOrEmpty(mAssetBundleName)) AssetBundleManager.UnloadAssetBundle(mAssetBundleName);
    }
}

/// <summary>Releases one reference on the named archive when its scene object is destroyed (set in scene data).</summary>
public class SceneAssetBundelRelease : Component
{
    public string abName = "";

    protected override void OnDestroyed()
    {
        if (App.IsQuitting || string.IsNullOrEmpty(abName)) return;
        ResourceManager.Instance.UnloadAssetBundle(abName, 1);
    }
}

/// <summary>An owner of loaded resources; it has no fields.</summary>
public class AssetEntity
{
}

public enum UIResourceType
{
    Unknown = 0,
    Texture = 1,
    Audio = 2,
    Material = 3,
    Shader = 4,
    Atlas = 5,
}

/// <summary>A resource loaded from an archive with its reference count; nothing creates it.</summary>
public class UIResourceInfo
{
    public string? mAssetbunleName;
    public string? mAssetName;
    public object? mAsset;
    public UIResourceType mType;
    public int mRef;
    public AssetEntity? mEntity;

    public int RefCount
    {
        get => mRef;
        set => mRef = value;
    }

    public object? Asset
    {
        get => mAsset;
        set => mAsset = value;
    }

    public string? ABName => mAssetbunleName;

    public AssetEntity? Entity => mEntity;
}

/// <summary>An empty component singleton; nothing uses it.</summary>
public class UIResourceLoader : SingletonMono<UIResourceLoader>
{
}

/// <summary>A path and an asset name inside it.</summary>
public class UIAssetRef
{
    public string path = "";
    public string assetName = "";
}

/// <summary>Which sprites and fonts an object template uses; nothing creates it.</summary>
public class UIPrefabSpriteInfo
{
    public List<UIAssetRef> sprites = new();
    public List<UIAssetRef> fonts = new();
}

/// <summary>Which textures and materials an object template uses; nothing creates it.</summary>
public class UIPrefabTextureInfo
{
    public List<UIAssetRef> textures = new();
    public List<UIAssetRef> materials = new();
}
