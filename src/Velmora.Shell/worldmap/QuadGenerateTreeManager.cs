using System.Numerics;
using Velmora.Engine;

/// <summary>Lets each camera move redraw the world map's window through the generation tree over <see cref="bounds"/>.</summary>
public sealed class QuadGenerateTreeManager : Component
{
    public static QuadGenerateTreeManager? Instance { get; private set; }

    /// <summary>The box of the whole map (set in the scene).</summary>
    public Bounds bounds;

    public QuadGenerateTree? tree;

    public Vector3 startPos;

    protected override void Awake()
    {
        Instance = this;
        tree = new QuadGenerateTree(bounds);
    }

    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera is null || tree is null)
            return;
        var position = camera.Transform.Position;
        if (position == startPos)
            return;
        startPos = position;
        tree.TriggerMove(camera);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
