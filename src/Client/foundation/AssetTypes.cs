namespace ZarvoAsset;

public enum TaskType { LoadAsset = 0, LoadFile = 1 }

public enum TaskStatus { Wait = 0, ReadFile = 1, WaitReadFileFinish = 2, LoadAsset = 3, WaitLoadAssetFinish = 4, ReadyToUse = 5, Error = 6 }

public enum BundleStatus { Need_To_Load = 0, Ready_To_Use = 1, Error = 2 }

public enum AssetPlatform { Android = 0, iPhone = 1, WP8 = 2, Metro = 3, Standalone = 4 }

public enum AssetDirectoryType { StreamingAssetsPath = 0, RelativePah = 1, AbsoultePath = 2 }

/// <summary>What a preloading caller keeps for each asset it asked the loader for.</summary>
public sealed class PreLoadTask
{
    public string path = "";
    public bool finish;
    public Type? assetType;
    public object? asset;
}
