public sealed partial class BasedAnimation
{
    /// <summary>Scales a transform.</summary>
    public sealed class ScaleData : TransformTrack
    {
        /// <summary>
        /// The blend is not clamped: from 1 to 2, a blend of 1.1 writes 2.1.
        /// </summary>
        protected override void Write(float a) => target!.LocalScale = ValueAt(a);
    }
}
