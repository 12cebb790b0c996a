using System.Numerics;
using Velmora.Engine;

/// <summary>
/// Switches the map scene's large objects on only while the camera can see them: objects in the quad tree
/// over <see cref="bounds"/>, and big objects tested by their own boxes. Passes run when the camera moves;
/// switching off is batched by <see cref="QuadGOVisibleManager"/>.
/// </summary>
public sealed class QuadTreeManager : Component
{
    public static QuadTreeManager? Instance { get; private set; }

    /// <summary>The box of the whole map (set in the scene).</summary>
    public Bounds bounds;

    public QuadTree? tree;

    /// <summary>The camera position at the last pass.</summary>
    public Vector3 startPos;

    public List<BigQuadTreeData> bigObjDataList = [];

    /// <summary>Registers every object with a box collider in the hierarchy of <paramref name="go"/>, switched off until seen.</summary>
    public void InsertBigObj(SceneObject go)
    {
        if (go is null || go.IsDestroyed)
            return;
        var colliders = new List<BoxCollider>();
        go.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var collider in colliders)
        {
            var obj = collider.SceneObject;
            // the box as set on the collider: the object's own placement is not applied
            var data = new BigQuadTreeData { bound = new Bounds(collider.Center, collider.Size), data = new QuadTreddData { go = obj, status = SceneObjStatus.OutOfBounds } };
            obj.SetActive(false);
            bigObjDataList.Add(data);
        }
        if (Camera.Main is { } camera)
            CheckBigObjects(camera);
    }

    /// <summary>Kept for the scripts; registers nothing.</summary>
    public void InsertObj(int id, SceneObject go, SceneObject uiGo)
    {
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => tree = new QuadTree(bounds);

    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera is not null && tree is not null)
        {
            var position = camera.Transform.Position;
            if (position != startPos)
            {
                startPos = position;
                tree.TriggerMove(camera);
                QuadGOVisibleManager.GetInstance().MakeOutOfBoundObjs();
                CheckBigObjects(camera);
            }
        }
        QuadGOVisibleManager.GetInstance().Update();
    }

    protected override void OnDestroy()
    {
        bigObjDataList.Clear();
        tree?.Clear();
        QuadGOVisibleManager.GetInstance().Clear();
        if (Instance == this)
            Instance = null;
    }

    private void CheckBigObjects(Camera camera)
    {
        var worldToClip = BoundExpand.ViewMatrix(camera);
        var visible = QuadGOVisibleManager.GetInstance();
        foreach (var big in bigObjDataList)
        {
            if (BoundExpand.CheckBoundsIsInCamera(big.bound, worldToClip))
                visible.TriggerHandle(big.data);
        }
    }
}
