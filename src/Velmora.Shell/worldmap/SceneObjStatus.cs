/// <summary>Where an object of the quad tree stands in the seen / not-seen cycle.</summary>
public enum SceneObjStatus
{
    /// <summary>Seen in an earlier pass, not yet in this one.</summary>
    Old = 0,
    Loading = 1,
    /// <summary>Seen in the current pass.</summary>
    New = 2,
    None = 3,
    /// <summary>Not seen: switched off, or about to be.</summary>
    OutOfBounds = 4,
}
