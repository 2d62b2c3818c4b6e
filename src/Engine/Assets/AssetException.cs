namespace Engine;

/// <summary>An asset key that cannot be used, a missing asset, or an asset whose content is wrong.</summary>
public class AssetException : Exception
{
    public AssetException(string key, string message)
        : base(message)
    {
        Key = key;
    }

    public AssetException(string key, string message, Exception inner)
        : base(message, inner)
    {
        Key = key;
    }

    /// <summary>The asset key the problem is about.</summary>
    public string Key { get; }
}
