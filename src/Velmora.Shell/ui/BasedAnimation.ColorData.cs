using Velmora.Engine;

public sealed partial class BasedAnimation
{
    /// <summary>Blends a graphic's colour.</summary>
    public sealed class ColorData : Track
    {
        /// <summary>The graphic coloured; the one on the component's own object when none is set.</summary>
        public Graphic? target;

        public Color start = Color.White;
        public Color end = Color.White;

        internal override Component? FindTarget(BasedAnimation owner)
        {
            if (EngineObject.IsNull(target))
                target = owner.GetComponent<Graphic>();
            return target;
        }

        protected override void Write(float a) => target!.Color = new Color(
            start.R + (end.R - start.R) * a, start.G + (end.G - start.G) * a, start.B + (end.B - start.B) * a, start.A + (end.A - start.A) * a);

        protected override void SwapEnds() => (start, end) = (end, start);
    }
}
