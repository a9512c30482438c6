namespace VorlikUIFrame;

/// <summary>Where a resource manager takes its assets from.</summary>
public enum EResourceMode
{
    Editor = 0,
    AssetBundle = 1,
    StreamingAssets = 2,
    Resources = 3,
}

/// <summary>Called with the loaded asset (null when there is none) and the request's own user data.</summary>
public delegate void LoadAssetCallback(object? asset, object? userData);

/// <summary>Called with the loaded scene's name and the request's user data.</summary>
public delegate void LoadSceneCallback(object? sceneName, object? userData);

/// <summary>Called with the request's user data once the scene is unloaded.</summary>
public delegate void UnloadSceneCallback(object? userData);

/// <summary>An asynchronous asset and scene loader, stepped once per frame by its owner.</summary>
public interface IResourceManager
{
    void Initialize(int resourceMode);
    void Update(float elapseSeconds, float realElapseSeconds);
    void Shutdown();
    void InitResources(Action? callback);
    void LoadAsset(string? assetPath, Type? assetType, int priority, object? userData, LoadAssetCallback? callback);
    void LoadScene(string? scenePath, int priority, object? userData, LoadSceneCallback? callback);
    bool HasAsset(string assetPath);
    void UnloadAsset(string assetPath);
    void UnloadScene(string? scenePath, object? userData, UnloadSceneCallback? callback);
    void ClearUnusedAsset();
}
