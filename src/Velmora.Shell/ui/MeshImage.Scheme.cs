public partial class MeshImage
{
    /// <summary>Which mesh the image builds.</summary>
    public enum Scheme
    {
        /// <summary>The plain image.</summary>
        None = 0,

        /// <summary>A filled ellipse, or a pie when less than the full turn is drawn.</summary>
        Circled = 1,

        /// <summary>An elliptic ring.</summary>
        Surround = 2,

        /// <summary>A polygon given by its points.</summary>
        Custom = 3,

        /// <summary>The rectangle with a rectangular hole.</summary>
        Hollow = 4,
    }
}
