using Velmora.Engine;

/// <summary>
/// A text that reveals itself glyph by glyph over <see cref="duration"/> seconds of real time, playing
/// <see cref="sound"/> as each glyph appears. Setting a non-empty text starts the reveal again.
/// </summary>
public sealed class WriterEffectText : Text
{
    /// <summary>Seconds the whole text takes to appear.</summary>
    public float duration = 3f;

    /// <summary>Played through the user-interface sound player as each glyph appears.</summary>
    public AudioClip? sound;

    private bool isOver = true;
    // share of the laid-out vertices shown, 0..1
    private float progress;
    // real time at which the reveal started
    private float time;

    public bool IsOver => isOver;

    /// <summary>Share of the text shown, 0..1.</summary>
    public float Progress => progress;

    public override string Value
    {
        get => base.Value;
        set
        {
            base.Value = value;
            if (!string.IsNullOrEmpty(value))
                Restart();
        }
    }

    /// <summary>Shows the whole text at once.</summary>
    public void Over()
    {
        progress = 1f;
        isOver = true;
        SetVerticesDirty();
    }

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(Value))
            Restart();
    }

    protected override void Update()
    {
        if (isOver)
            return;
        float elapsed = Time.RealtimeSinceStartup - time;
        if (duration <= elapsed)
        {
            Over();
            return;
        }
        int glyphs = LayOut().VertexCount / 4;
        float next = elapsed / duration;
        // a rebuild only when a whole glyph more shows: a partial quad is never drawn
        bool newGlyph = (int)(progress * glyphs * 4) / 4 < (int)(next * glyphs * 4) / 4;
        progress = next;
        if (!newGlyph)
            return;
        SetVerticesDirty();
        if (sound is not null)
            ResourceManager.Instance?.PlayUIEffect(sound);
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        var quads = LayOut().Vertices;
        int visible = (int)(quads.Length * progress);
        for (int i = 0; i + 3 < visible; i += 4)
            mesh.AddQuad(quads[i], quads[i + 1], quads[i + 2], quads[i + 3]);
    }

    private void Restart()
    {
        isOver = false;
        time = Time.RealtimeSinceStartup;
        progress = 0f;
        SetVerticesDirty();
    }
}
