using Velmora.Engine;

public sealed partial class BasedAnimation
{
    /// <summary>One tween of a value of a target, started by its group id or when the component is enabled.</summary>
    public abstract class Track
    {
        /// <summary>Group id <see cref="Play"/> starts.</summary>
        public int id;

        public Timing opportunity;
        public Style style;

        /// <summary>Maps the tween's progress 0..1 to the blend between <c>start</c> and <c>end</c>.</summary>
        public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 1);

        /// <summary>Seconds from start to end.</summary>
        public float duration;

        /// <summary>Seconds waited before each cycle; a negative one is stored back as 0.</summary>
        public float delay;

        /// <summary>The track's running clock, seconds.</summary>
        public float time;

        internal bool IsRunning => (opportunity & Timing.Play) != 0;

        internal void Start() => opportunity |= Timing.Play;

        /// <summary>One frame: takes the owner's object as target when none is set, then tweens while it runs and its target is active.</summary>
        internal void Step(BasedAnimation owner, float deltaTime)
        {
            var target = FindTarget(owner);
            if (!IsRunning || target is null || !target.SceneObject.ActiveInHierarchy)
                return;
            if (time > delay)
                Apply();
            time += deltaTime;
        }

        /// <summary>The target, taken from the owner's object when missing; none when there is none.</summary>
        internal abstract Component? FindTarget(BasedAnimation owner);

        /// <summary>Writes the value at blend <paramref name="a"/> between start (0) and end (1).</summary>
        protected abstract void Write(float a);

        protected abstract void SwapEnds();

        private void Apply()
        {
            delay = Math.Max(0f, delay);
            float elapsed = time - delay;
            bool swap = false;
            float a;
            if (duration > elapsed)
            {
                a = Evaluate(elapsed / duration);
            }
            else
            {
                a = Evaluate(1f);
                time = 0;
                if (style == Style.Once)
                    opportunity &= ~Timing.Play;
                swap = style == Style.Pingpong;
            }
            Write(a);
            if (swap)
                SwapEnds();
        }

        private float Evaluate(float t) => curve?.Evaluate(t) ?? t;
    }
}
