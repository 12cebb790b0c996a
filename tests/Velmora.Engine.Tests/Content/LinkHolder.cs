using System.Numerics;

namespace Velmora.Engine.Tests.Content;

/// <summary>A component with one field of every kind a template can set, and what it saw when it woke.</summary>
public sealed class LinkHolder : Component
{
    [SerializeField]
    private int _secret = -1;

    public SceneObject? Target;
    public Transform? Anchor { get; set; }
    public Image? Picture;
    public LinkHolder? Peer;
    public List<SceneObject?> Items = [];
    public SceneObject[] Pair = [];
    public int Count;
    public long Big;
    public float Speed;
    public bool Flag;
    public string? Label;
    public TextAnchor Alignment;
    public Vector2 Size;
    public Vector3 Offset;
    public Color Tint;
    public Color32 Shade;
    public RectOffset Margin { get; set; } = new();
    public int? Maybe;
    public Sprite? Icon;
    public AudioClip? Sound;
    public ObjectTemplate? Next;
    public EngineObject? Anything;
    public List<ObjectTemplate> Effects = [];
    public Dictionary<string, int> Scores = [];

    public int Secret => _secret;

    /// <summary>The peer's count when this one woke: a peer made later in the tree already has its fields.</summary>
    public int PeerCountInAwake { get; private set; } = -1;

    public bool AwokeWithTarget { get; private set; }

    public int AwakeCount { get; private set; }

    protected internal override void Awake()
    {
        AwakeCount++;
        AwokeWithTarget = Target is not null;
        PeerCountInAwake = Peer?.Count ?? -1;
    }
}
