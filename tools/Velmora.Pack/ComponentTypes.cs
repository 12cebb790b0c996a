namespace Velmora.Pack;

/// <summary>Loads the assemblies whose components content templates may name, so the component registry sees them.</summary>
internal static class ComponentTypes
{
    public static void Load() => GC.KeepAlive(typeof(GameStart).Assembly);
}
