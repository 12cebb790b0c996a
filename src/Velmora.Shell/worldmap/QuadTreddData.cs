using System.Numerics;
using Velmora.Engine;

/// <summary>One object the quad tree switches on while it can be seen: placed in the tree by <see cref="pos"/>.</summary>
public sealed class QuadTreddData
{
    public Vector3 pos;
    public int id;
    public SceneObject? go;

    /// <summary>An optional second object switched with it, such as its label.</summary>
    public SceneObject? uiGo;

    public SceneObjStatus status = SceneObjStatus.OutOfBounds;

    /// <summary>Switches the object and its second object on or off.</summary>
    internal void SetActive(bool active)
    {
        if (go is { IsDestroyed: false } obj)
            obj.SetActive(active);
        if (uiGo is { IsDestroyed: false } ui)
            ui.SetActive(active);
    }
}
