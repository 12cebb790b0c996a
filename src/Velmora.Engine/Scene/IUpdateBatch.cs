namespace Velmora.Engine;

/// <summary>
/// Set-up shared by a run of components whose Updates follow one another (a lock their calls need, taken
/// once for the run instead of once a call). The frame opens it before the first Update of a run and
/// closes it after the last, before any component outside the run updates; the order of Updates stays.
/// </summary>
public interface IUpdateBatch
{
    void Open();

    void Close();
}
