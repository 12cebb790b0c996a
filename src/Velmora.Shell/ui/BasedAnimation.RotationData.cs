public sealed partial class BasedAnimation
{
    /// <summary>Turns a transform; the values are Euler angles in degrees.</summary>
    public sealed class RotationData : TransformTrack
    {
        protected override void Write(float a) => target!.LocalEulerAngles = ValueAt(a);
    }
}
