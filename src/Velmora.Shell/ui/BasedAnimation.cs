using Velmora.Engine;

/// <summary>
/// Plays lists of position, scale, rotation and colour tweens on the component's object or on other
/// targets, each list in that order every frame; a track runs once <see cref="Play"/> names its group, or
/// as soon as the component is enabled when it is marked so.
/// </summary>
public sealed partial class BasedAnimation : Component
{
    public PositionData[] pds = [];
    public ScaleData[] sds = [];
    public RotationData[] rds = [];
    public ColorData[] cds = [];

    /// <summary>Starts every track of the group <paramref name="id"/>.</summary>
    public void Play(int id)
    {
        foreach (var track in Tracks())
        {
            if (track is not null && track.id == id)
                track.Start();
        }
    }

    /// <summary>Adds a track to the list of its kind (for scripts that build animations in code).</summary>
    public void Add(Track track)
    {
        switch (track)
        {
            case PositionData p:
                pds = [.. pds, p];
                break;
            case ScaleData s:
                sds = [.. sds, s];
                break;
            case RotationData r:
                rds = [.. rds, r];
                break;
            case ColorData c:
                cds = [.. cds, c];
                break;
        }
    }

    protected override void OnEnable()
    {
        foreach (var track in Tracks())
        {
            if (track is not null && (track.opportunity & Timing.Enabled) != 0)
                track.Start();
        }
    }

    protected override void Update()
    {
        float delta = Time.DeltaTime;
        Step(pds, delta);
        Step(sds, delta);
        Step(rds, delta);
        Step(cds, delta);
    }

    private void Step(Track[] tracks, float delta)
    {
        foreach (var track in tracks)
            track?.Step(this, delta);
    }

    private IEnumerable<Track> Tracks() => [.. pds, .. sds, .. rds, .. cds];
}
