using Velmora.Engine;

/// <summary>Answers an asynchronous asset load with the assets in the order of the names asked for (none for a name the bundle lacks).</summary>
public delegate void AssetLoadCallback(List<EngineObject?> assets);
