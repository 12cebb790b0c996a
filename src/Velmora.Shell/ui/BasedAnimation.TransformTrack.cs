using System.Numerics;
using Velmora.Engine;

public sealed partial class BasedAnimation
{
    /// <summary>A tween of a three-part value of a transform.</summary>
    public abstract class TransformTrack : Track
    {
        /// <summary>The transform animated; the component's own when none is set.</summary>
        public Transform? target;

        public Vector3 start;
        public Vector3 end;

        internal override Component? FindTarget(BasedAnimation owner)
        {
            if (EngineObject.IsNull(target))
                target = owner.Transform;
            return target;
        }

        protected Vector3 ValueAt(float a) => start + (end - start) * a;

        protected override void SwapEnds() => (start, end) = (end, start);
    }
}
