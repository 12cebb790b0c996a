using Velmora.Engine;

public sealed partial class IndexTable
{
    /// <summary>One entry of an <see cref="IndexTable"/>: a value of one kind, set under <see cref="name"/>.</summary>
    [Serializable]
    public sealed class Injection
    {
        public const int ObjectKind = 1;
        public const int TextKind = 2;
        public const int NumberKind = 3;
        public const int ColorKind = 4;
        public const int CurveKind = 5;
        public const int TableKind = 6;

        public string name = string.Empty;

        /// <summary>Carried for the editor; not read here.</summary>
        public int count;

        /// <summary>The value of kinds 2 (text) and 3 (number).</summary>
        public string content = string.Empty;

        public Color color;

        public AnimationCurve? curve;

        /// <summary>The value of kind 1, and the object whose component the kinds above 6 name.</summary>
        public EngineObject? obj;

        /// <summary>The kind: 1 object, 2 text, 3 number, 4 colour, 5 curve, 6 table of <see cref="infos"/>, k > 6 the component <see cref="types"/>[k - 1].</summary>
        public int type = ObjectKind;

        public List<Injection> infos = [];

        /// <summary>The editor's folding; not read here.</summary>
        public bool isfold;

        public string[] types = [];
    }
}
