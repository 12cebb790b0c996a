using System.Numerics;
using Velmora.Engine;

public sealed partial class BasedAnimation
{
    /// <summary>Moves a layout rectangle's anchored position (x, y), or another transform's local position.</summary>
    public sealed class PositionData : TransformTrack
    {
        public PositionData() => duration = 0.3f;

        protected override void Write(float a)
        {
            var value = ValueAt(a);
            if (target is RectTransform rect)
                rect.AnchoredPosition = new Vector2(value.X, value.Y);
            else
                target!.LocalPosition = value;
        }
    }
}
