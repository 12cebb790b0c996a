public sealed partial class BasedAnimation
{
    /// <summary>What a track does when its tween reaches the end.</summary>
    public enum Style
    {
        /// <summary>Stops.</summary>
        Once = 0,

        /// <summary>Starts again after its delay.</summary>
        Loop = 1,

        /// <summary>Starts again after its delay, the other way round.</summary>
        Pingpong = 2,
    }
}
