using System.Globalization;
using System.Text;

namespace Velmora.Bench.Measures;

/// <summary>
/// A large unit table in the game's CSV format: ascending ids, numeric statistics in the columns the
/// battle reads (attack, defence, hit points, speed, range, cooldown), costs, names and a description,
/// lines ended by "\r\n". The same seed always gives the same bytes.
/// </summary>
public static class UnitTableText
{
    public const int Rows = 20_000;

    private static readonly string[] s_kinds = ["infantry", "cavalry", "archer", "siege", "trap", "wall"];
    private static readonly string[] s_words = ["veteran", "guard", "of", "the", "northern", "gate", "trained", "in", "winter", "marches", "shield", "spear"];

    public static byte[] Create()
    {
        var text = new StringBuilder(Rows * 128);
        text.Append("id,name,kind,attack,defence,hp,speed,range,cooldown,food,wood,iron,train_time,upkeep,power,icon,description\r\n");
        uint state = 2166136261;
        for (int i = 0; i < Rows; i++)
        {
            var kind = s_kinds[i % s_kinds.Length];
            text.Append(CultureInfo.InvariantCulture,
                $"{100001 + i},{kind}_{i / s_kinds.Length},{i % s_kinds.Length},{Next(ref state, 10, 900)},{Next(ref state, 5, 500)},{Next(ref state, 50, 3000)},");
            text.Append(CultureInfo.InvariantCulture,
                $"{Next(ref state, 50, 300) / 100.0:0.00},{(kind == "trap" ? -1 : Next(ref state, 1, 12))},{Next(ref state, 10, 90)},");
            text.Append(CultureInfo.InvariantCulture,
                $"{Next(ref state, 100, 9999)},{Next(ref state, 100, 9999)},{Next(ref state, 0, 5000)},{Next(ref state, 10, 3600)},{Next(ref state, 1, 20)},{Next(ref state, 1, 500)},");
            text.Append("icon_").Append(kind).Append(',');
            for (int w = 0, words = Next(ref state, 3, 9); w < words; w++)
                text.Append(w == 0 ? "" : " ").Append(s_words[Next(ref state, 0, s_words.Length)]);
            text.Append("\r\n");
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    // a small fixed generator, so the table needs no random source
    private static int Next(ref uint state, int min, int max)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return min + (int)(state % (uint)(max - min));
    }
}
