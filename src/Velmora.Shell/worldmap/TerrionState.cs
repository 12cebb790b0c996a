/// <summary>The display mark of a map view: marked by each draw, aged by each camera move.</summary>
public enum TerrionState
{
    SHOW = 1,
    HIDE = 2,
    OLD = 3,
}
