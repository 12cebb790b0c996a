using Velmora.Engine;

/// <summary>
/// The start-up is loading work: from the Startup state until the update flow comes to rest (its content
/// current, an error, or a question for the player) the frames run back to back instead of at the target
/// frame rate, so the screen the player acts on comes as soon as it can; the scripts get
/// <see cref="FramesAfterRest"/> frames more, unpaced too, to put that screen up. A restart begins it again.
/// </summary>
public static class StartupLoading
{
    /// <summary>Frames the loading goes on after the update flow rests: the scripts answer the rest in them.</summary>
    public const int FramesAfterRest = 3;

    private static IDisposable? s_scope;
    private static Player? s_player;
    private static int s_framesLeft;

    public static bool IsRunning => s_scope is not null;

    public static void Begin()
    {
        Stop();
        s_player = Player.Current;
        s_scope = s_player?.BeginLoading();
    }

    /// <summary>Ends the start-up's loading after <see cref="FramesAfterRest"/> more frames.</summary>
    public static void End()
    {
        if (s_scope is null || s_framesLeft > 0)
            return;
        s_framesLeft = FramesAfterRest;
        if (s_player is { } player)
            player.FrameEnded += CountDown;
        else
            Stop();
    }

    private static void CountDown(double workSeconds)
    {
        if (--s_framesLeft <= 0)
            Stop();
    }

    private static void Stop()
    {
        if (s_player is { } player)
            player.FrameEnded -= CountDown;
        s_scope?.Dispose();
        s_scope = null;
        s_player = null;
        s_framesLeft = 0;
    }

    /// <summary>Whether the update flow still works on its own in <paramref name="state"/> (checks, extraction, downloads).</summary>
    public static bool IsWorking(UpdateStateEnum state) => state is UpdateStateEnum.CheakVersion or UpdateStateEnum.CheakFristExtract
        or UpdateStateEnum.FristExtract or UpdateStateEnum.CheakUpdateFile or UpdateStateEnum.UpdateFile;
}
