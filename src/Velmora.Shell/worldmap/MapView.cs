using System.Numerics;
using Velmora.Engine;

/// <summary>
/// A view of one tile or unit of a map, shown while its tile stays in the drawn window: each redraw marks
/// it <see cref="TerrionState.SHOW"/>, each frame ages a shown view to <see cref="TerrionState.OLD"/>, and a
/// camera move finds the views no redraw marked again still old and removes them. A removed view stays on
/// its pooled object, switched off, for the next view made there.
/// </summary>
public abstract class MapView : Component
{
    private static readonly Vector3 s_unseen = Vector3.One;

    public TerrionState terrionState;

    /// <summary>The camera position this view saw last.</summary>
    public Vector3 cameraPos = s_unseen;

    public Transform? cameraTrans;

    public virtual void ShowHandler() => terrionState = TerrionState.SHOW;

    /// <summary>Gives the view's object back to the pool and unregisters the view.</summary>
    public abstract void RemoveBuild();

    /// <summary>Readies a view taken with its pooled object: switched on, not yet seen by the camera.</summary>
    protected void Reuse(Transform? camera)
    {
        Enabled = true;
        cameraTrans = camera;
        cameraPos = s_unseen;
        terrionState = TerrionState.SHOW;
    }

    /// <summary>Switches the view off on its object once the object went back to the pool.</summary>
    protected void Retire()
    {
        terrionState = TerrionState.HIDE;
        Enabled = false;
    }

    protected override void Update()
    {
        if (cameraTrans is { IsDestroyed: false } camera)
        {
            var position = camera.Position;
            if (position != cameraPos)
            {
                cameraPos = position;
                if (terrionState == TerrionState.OLD)
                {
                    RemoveBuild();
                    return;
                }
            }
        }
        if (terrionState == TerrionState.SHOW)
            terrionState = TerrionState.OLD;
    }
}
