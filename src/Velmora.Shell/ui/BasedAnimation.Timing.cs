public sealed partial class BasedAnimation
{
    /// <summary>When a track runs: bit 1 while it plays, bit 2 to start when the component is enabled.</summary>
    [Flags]
    public enum Timing
    {
        UnActive = 0,
        Play = 1,
        Enabled = 2,

        /// <summary>Free for the scripts; no behaviour.</summary>
        Custom = 4,
    }
}
