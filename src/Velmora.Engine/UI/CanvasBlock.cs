namespace Velmora.Engine;

/// <summary>
/// What a canvas drew when it was last walked: its triangles with their batches (texture and clip), the
/// graphics in draw order (ray casts walk them) and the layout groups met on the way. Drawn again in one
/// copy while the canvas's content version and the view are those it was built at.
/// </summary>
internal sealed class CanvasBlock
{
    // false until built, and after a build some of whose graphics were left out of date
    private bool _valid;
    private int _version;
    private ScreenProjection _view;

    public DrawList Triangles { get; } = new(vertexCapacity: 64, indexCapacity: 96);

    public List<Graphic> Graphics { get; } = [];

    /// <summary>Layout groups in walk order (parents first); they run every frame, as the walk would run them.</summary>
    public List<LayoutGroup> Layouts { get; } = [];

    /// <summary>Times the block was built; lets tests and benchmarks see that an unchanged canvas is not walked again.</summary>
    public int BuildCount { get; private set; }

    public bool IsCurrent(int contentVersion, in ScreenProjection view) =>
        _valid && _version == contentVersion && _view.Equals(view);

    /// <summary>Ends a build made from the canvas at <paramref name="contentVersion"/>; an unsettled one is built again next time.</summary>
    public void Built(int contentVersion, in ScreenProjection view, bool settled)
    {
        _valid = settled;
        _version = contentVersion;
        _view = view;
        BuildCount++;
    }
}
