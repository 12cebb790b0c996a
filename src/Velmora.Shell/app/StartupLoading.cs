using Velmora.Engine;

/// <summary>
/// The start-up is loading work: from the Startup state until the update flow comes to rest (its content
/// current, an error, or a question for the player) the frames run back to back instead of at the target
/// frame rate, so the screen the player acts on comes as soon as it can. A restart begins it again.
/// </summary>
public static class StartupLoading
{
    private static IDisposable? s_scope;

    public static bool IsRunning => s_scope is not null;

    public static void Begin()
    {
        End();
        s_scope = Player.Current?.BeginLoading();
    }

    public static void End()
    {
        s_scope?.Dispose();
        s_scope = null;
    }

    /// <summary>Whether the update flow still works on its own in <paramref name="state"/> (checks, extraction, downloads).</summary>
    public static bool IsWorking(UpdateStateEnum state) => state is UpdateStateEnum.CheakVersion or UpdateStateEnum.CheakFristExtract
        or UpdateStateEnum.FristExtract or UpdateStateEnum.CheakUpdateFile or UpdateStateEnum.UpdateFile;
}
