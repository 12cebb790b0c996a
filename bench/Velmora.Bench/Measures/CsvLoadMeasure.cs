using System.Text;
using BenchmarkDotNet.Attributes;
using Sylvan.Data.Csv;
using Velmora.Bench.Running;
using Velmora.Engine;

namespace Velmora.Bench.Measures;

/// <summary>
/// Loading a 20,000-row unit table from its bytes with <see cref="CsvTable"/> (the text asset decoded, lines and
/// cells split, ids checked), against Sylvan reading the same bytes into a string per cell. One
/// operation is one table; the rate is rows per second.
/// </summary>
[Measure("csv-load", Operation = "table", ThroughputUnit = "rows/s", UnitsPerOperation = UnitTableText.Rows)]
public class CsvLoadMeasure
{
    private byte[] _bytes = null!;

    [GlobalSetup]
    public void Setup() => _bytes = UnitTableText.Create();

    [Benchmark(Baseline = true)]
    public int SylvanStrings()
    {
        using var reader = CsvDataReader.Create(new StreamReader(new MemoryStream(_bytes), Encoding.UTF8));
        var rows = new List<string[]>();
        while (reader.Read())
        {
            var cells = new string[reader.FieldCount];
            for (int i = 0; i < cells.Length; i++)
                cells[i] = reader.GetString(i);
            rows.Add(cells);
        }
        return rows.Count;
    }

    [Benchmark]
    public int CsvTableLoad() => CsvTable.GetAssetLoadCsv(new TextAsset("Soldier.csv", _bytes).Text).Rows.Count;
}
