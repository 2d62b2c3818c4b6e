namespace Engine;

/// <summary>What a worker read for one load: the asset (or compiled file) and every asset it refers to, not yet finished on the main thread.</summary>
internal sealed record AssetRead(object Asset, List<(Type type, string key, object raw)> Deps);
