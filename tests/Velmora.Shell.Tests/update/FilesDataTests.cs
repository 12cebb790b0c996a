/*
 * Checks the saved list of resource records: its JSON form, its two encodings, the rejection of
 * malformed text, the index by name and the replacing write. The round trip goes from Save through
 * ReadText, which decodes by byte order mark, to Parse, which builds the records and their index.
 * Record and List build the sample data. The tests that touch the disk work in a folder of their
 * own, made in the constructor and deleted in Dispose.
 */
using System.Text;
using Res;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Update;

public sealed class FilesDataTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps cases from meeting each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(TestFolders.Root, "files-data-" + Guid.NewGuid().ToString("N"));

    public FilesDataTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// ResZipSize is 1L &lt;&lt; 33, or 8589934592, which does not fit 32 bits, so a narrowed size
    /// would show on reading back. ResVer and ResPath differ, so a mix-up of the two would show as
    /// well.
    /// </summary>
    private static ResData Record(string name, string md5 = "0cc175b9c0f1b6a831c399e269772661") => new()
    {
        ResName = name,
        ResZipName = name,
        ResMD5 = md5,
        ResVer = "5.0.300",
        PackageIndex = 3,
        ResState = ResUpdateState.FirstExtract,
        ResZipSize = 1L << 33,
        ResSize = 123,
        ResPath = "5.0.301",
        ResZipPath = "zip/" + name,
    };

    private static FilesData List(params ResData[] records)
    {
        var data = new FilesData();
        data.InitData(new AppVersion("5.0.300"), [.. records]);
        // Has to follow InitData, which sets both versions to the one object it is given and would
        // overwrite 5.0.301 if it ran later.
        data.AppNewVersion = new AppVersion("5.0.301");
        return data;
    }

    // encoding, the first bytes of the file: the mark (if any) and the opening brace
    public static TheoryData<string, byte[]> Encodings => new()
    {
        { "utf-8", [(byte)'{'] },
        { "utf-16", [0xFF, 0xFE, (byte)'{', 0] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_saved_list_reads_back_record_for_record(string encodingName, byte[] head)
    {
        var encoding = encodingName == "utf-8" ? FilesData.Utf8WithoutBom : FilesData.Utf16WithBom;
        var path = Path.Combine(_folder, "Files.txt");
        var original = List(Record("csv.assetbundle"), Record("Manifest.bin", "d41d8cd98f00b204e9800998ecf8427e"));

        original.Save(path, encoding);
        var bytes = File.ReadAllBytes(path);
        var read = FilesData.Parse(FilesData.ReadText(path));

        // The expected head includes the opening brace, so the one-byte UTF-8 case proves that no
        // mark was written; UTF-16 must begin FF FE 7B 00.
        Assert.Equal(head, bytes[..head.Length]);
        Assert.Equal("5.0.300", read.AppVersion.ToString());
        Assert.Equal("5.0.301", read.AppNewVersion.ToString());
        // Compares tuples of values, so the result does not depend on how ResData defines
        // equality.
        Assert.Equal(original.resDataList.Select(Fields), read.resDataList.Select(Fields));
        Assert.Equal(read.resDataList, read.ResDataMap.Values);
        Assert.False(read.isInit);
        // The decoded bytes equal ToJson exactly, so Save adds nothing to the text but the mark.
        Assert.Equal(original.ToJson(), FilesData.DecodeText(bytes));
    }

    /// <summary>
    /// A tuple compares member by member. A new saved member has to be added here, or the round
    /// trip will not cover it.
    /// </summary>
    private static object Fields(ResData r) =>
        (r.ResName, r.ResZipName, r.ResMD5, r.ResVer, r.PackageIndex, r.ResState, r.ResZipSize, r.ResSize, r.ResPath, r.ResZipPath);

    [Fact]
    public void The_members_are_written_in_the_file_order_and_the_index_is_not()
    {
        var json = List(Record("a")).ToJson();

        // Two entries carry their values: the state is written as the number 2, not as a name, and
        // the size keeps all its digits beyond 32 bits.
        string[] order = ["\"appVersion\"", "\"_mainVersion\"", "\"_subVersion\"", "\"_dataVersion\"", "\"appNewVersion\"", "\"resDataList\"",
            "\"_resName\"", "\"_resZipName\"", "\"_resMD5\"", "\"_resVer\"", "\"_packageIndex\"", "\"_resState\": 2", "\"_resZipSize\": 8589934592",
            "\"_resSize\"", "\"_resPath\"", "\"_resZipPath\""];
        // IndexOf gives the first hit. The version members occur again under appNewVersion, but
        // their first hits lie in appVersion, which is where this order expects them.
        var positions = order.Select(member => json.IndexOf(member, StringComparison.Ordinal)).ToArray();
        // Needed beside the order check: a missing first member would give -1, which still sorts
        // ahead of the rest.
        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.Order(), positions);
        Assert.DoesNotContain("isInit", json, StringComparison.Ordinal);
        Assert.DoesNotContain("ResDataMap", json, StringComparison.Ordinal);
        Assert.Contains('\n', json);
    }

    public static TheoryData<string, byte[]> MarkedTexts
    {
        get
        {
            // The é is C3 A9 in UTF-8 but the single unit 00E9 in UTF-16, so decoding with the
            // wrong encoding changes the text.
            const string text = "{\"x\":\"é\"}";
            return new()
            {
                { "no mark: UTF-8", Encoding.UTF8.GetBytes(text) },
                { "UTF-8 mark", [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(text)] },
                { "UTF-16 LE mark", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)] },
                { "UTF-16 BE mark", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(MarkedTexts))]
    public void A_list_is_decoded_by_its_byte_order_mark(string form, byte[] bytes)
    {
        var path = Path.Combine(_folder, "marked.txt");
        File.WriteAllBytes(path, bytes);

        Assert.True(FilesData.DecodeText(bytes) == "{\"x\":\"é\"}", form);
        Assert.Equal("{\"x\":\"é\"}", FilesData.ReadText(path));
    }

    [Fact]
    public void Unknown_members_are_ignored()
    {
        // Puts unknown members at three depths: a nested array at the root, "_patch" in a version
        // and "_comment" in a record. The record also lacks most of its known members.
        const string json = """
            {"extra": [1, {"deep": true}],
             "appVersion": {"_mainVersion": 5, "_subVersion": 0, "_dataVersion": 300, "_patch": 9},
             "appNewVersion": {"_mainVersion": 5, "_subVersion": 0, "_dataVersion": 301},
             "resDataList": [{"_resName": "a", "_resMD5": "ff", "_resState": 4, "_comment": "x"}]}
            """;

        var data = FilesData.Parse(json);

        Assert.Equal("5.0.301", data.AppNewVersion.ToString());
        Assert.Equal(ResUpdateState.Normal, data["a"]!.ResState);
        // A string member absent from the JSON reads as empty, not as null.
        Assert.Equal(string.Empty, data["a"]!.ResZipName);
    }

    /// <summary>
    /// Covers empty text, a JSON null, a wrong root type, absent members, text that is not JSON,
    /// text cut off inside a name, an incomplete version, a null record name and a duplicate name.
    /// Assert.Throws accepts the exact type only, so a JSON exception that escaped from Parse would
    /// fail the case.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("not json")]
    [InlineData("{\"appVersion\": {\"_mainVersion\": 5, \"_subVersion\": 0, \"_dataVersion\": 300}, \"appNewVersion\": {\"_mainVer")]
    [InlineData("{\"appVersion\": {\"_mainVersion\": 5}, \"appNewVersion\": {\"_mainVersion\": 5, \"_subVersion\": 0, \"_dataVersion\": 1}, \"resDataList\": []}")]
    [InlineData("{\"appVersion\": {\"_mainVersion\": 5, \"_subVersion\": 0, \"_dataVersion\": 1}, \"appNewVersion\": {\"_mainVersion\": 5, \"_subVersion\": 0, \"_dataVersion\": 1}, \"resDataList\": [{\"_resName\": null}]}")]
    [InlineData("{\"appVersion\": {\"_mainVersion\": 5, \"_subVersion\": 0, \"_dataVersion\": 1}, \"appNewVersion\": {\"_mainVersion\": 5, \"_subVersion\": 0, \"_dataVersion\": 1}, \"resDataList\": [{\"_resName\": \"a\"}, {\"_resName\": \"a\"}]}")]
    public void Text_that_is_not_a_file_list_is_rejected_with_one_error_type(string json) =>
        Assert.Throws<InvalidDataException>(() => FilesData.Parse(json));

    [Fact]
    public void Adding_a_record_of_a_present_name_keeps_the_first()
    {
        var first = Record("a");
        var data = List(first);

        // The other MD5 sets this record apart from the first. A duplicate is passed over silently
        // here, whereas Parse rejects one.
        data.AddResData(Record("a", "ffffffffffffffffffffffffffffffff"));
        data.AddResData(Record("b"));

        Assert.Equal(["a", "b"], data.resDataList.Select(r => r.ResName));
        Assert.Same(first, data["a"]);
        // Looking up an unknown name gives null and does not throw.
        Assert.Null(data["c"]);
    }

    [Fact]
    public void The_index_holds_the_list_objects_and_is_rebuilt_in_full()
    {
        var data = List(Record("a"), Record("b"));
        data.OnAfterDeserialize();
        data.ResDataMap.Remove("a");

        // The index and the list hold the same object, so a state set through one is seen through
        // the other.
        data.ResDataMap["b"].ResState = ResUpdateState.NeedDown;
        data.OnAfterDeserialize();

        Assert.Equal(ResUpdateState.NeedDown, data.resDataList[1].ResState);
        Assert.True(data.ResDataMap.ContainsKey("a"));
    }

    /// <summary>
    /// With one object behind both properties, a change made inside it would show in both versions;
    /// to make them differ, assign a new object, as List does.
    /// </summary>
    [Fact]
    public void InitData_shares_one_version_object()
    {
        var version = new AppVersion("5.0.300");
        var data = new FilesData();

        data.InitData(version, []);

        Assert.Same(version, data.AppVersion);
        Assert.Same(version, data.AppNewVersion);
    }

    [Fact]
    public void A_write_goes_through_a_temporary_file_that_replaces_the_list()
    {
        // "sub" does not exist yet, so the first Save has to create the folder, and the second has
        // to replace an existing file.
        var path = Path.Combine(_folder, "sub", "Files.txt");
        List(Record("old")).Save(path, FilesData.Utf8WithoutBom);

        List(Record("new")).Save(path, FilesData.Utf8WithoutBom);

        Assert.Equal("new", FilesData.Parse(FilesData.ReadText(path)).resDataList.Single().ResName);
        // Only the list may remain; a leftover temporary file would appear here.
        Assert.Equal(["Files.txt"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_list_whole()
    {
        var path = Path.Combine(_folder, "Files.txt");
        List(Record("old")).Save(path, FilesData.Utf8WithoutBom);
        var before = File.ReadAllBytes(path);
        // the temporary file cannot be created where a folder of its name stands
        Directory.CreateDirectory(path + ".tmp");

        // The exception type for opening a folder as a file can vary with the platform, so any
        // type is accepted.
        Assert.ThrowsAny<Exception>(() => List(Record("new")).Save(path, FilesData.Utf8WithoutBom));

        Assert.Equal(before, File.ReadAllBytes(path));
    }
}
