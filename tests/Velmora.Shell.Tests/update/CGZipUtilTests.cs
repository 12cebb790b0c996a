/*
 * Pins down the gzip helpers on byte arrays, on base64 text and on packed XML. Fixed streams check
 * the decoder apart from the encoder, since a round trip alone would also pass if both sides
 * shared a mistake. The failing cases cut, damage or extend valid streams and demand
 * `InvalidDataException`, so that partial data is not taken for the whole. Streams of several
 * members also go through `MessageInflater`, which has to agree with `CGZipUtil` on both good and
 * bad input.
 */
using System.Text;

namespace Velmora.Shell.Tests.Update;

public sealed class CGZipUtilTests
{
    // gzip -n of "hello world", and of "Velmora" 400 times (2,800 bytes: more than one read piece)
    private static readonly byte[] HelloWorld = Convert.FromHexString("1f8b0800000000000203cb48cdc9c95728cf2fca49010085114a0d0b000000");
    private static readonly byte[] Velmora400 = Convert.FromHexString(
        "1f8b08000000000002030b4bcdc9cd2f4a0c1ba546a9516a941aa546a9516a941aa546a9e1480100dddce7c1f00a0000");

    [Fact]
    public void Fixed_gzip_streams_decompress_to_their_text()
    {
        Assert.Equal("hello world", Encoding.ASCII.GetString(CGZipUtil.Decompress(HelloWorld)));
        Assert.Equal(string.Concat(Enumerable.Repeat("Velmora", 400)), Encoding.ASCII.GetString(CGZipUtil.Decompress(Velmora400)));
    }

    [Fact]
    public void A_range_inside_a_larger_buffer_is_compressed_and_decompressed()
    {
        // Two bytes before the stream and one after it would each spoil the decoding if the offset
        // or the length were ignored.
        byte[] framed = [9, 9, .. HelloWorld, 7];
        var raw = Encoding.ASCII.GetBytes("xxhello worldyy");

        Assert.Equal("hello world", Encoding.ASCII.GetString(CGZipUtil.Decompress(framed, 2, HelloWorld.Length)));
        // Offset 2 and length 11 pick "hello world" out of the 15 bytes, leaving the padding
        // letters on both sides.
        Assert.Equal("hello world", Encoding.ASCII.GetString(CGZipUtil.Decompress(CGZipUtil.Compress(raw, 2, 11))));
    }

    [Fact]
    public void Compress_writes_a_gzip_stream_that_round_trips()
    {
        var raw = new byte[5000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(raw);

        var zipped = CGZipUtil.Compress(raw);

        // A gzip member starts with the two magic bytes 1f 8b, followed by 08 for the deflate
        // method.
        Assert.Equal(new byte[] { 0x1f, 0x8b, 0x08 }, zipped[..3]);
        Assert.Equal(raw, CGZipUtil.Decompress(zipped));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Empty_texts_stay_empty(string? text)
    {
        Assert.Equal(string.Empty, CGZipUtil.GZipCompressString(text));
        Assert.Equal(string.Empty, CGZipUtil.GZipDecompressString(text));
    }

    [Theory]
    [InlineData("hello")]
    [InlineData("加载AssetBundle成功 ✓")]
    public void A_text_round_trips_through_base64_gzip(string text)
    {
        var packed = CGZipUtil.GZipCompressString(text);

        // Reads a packed text that did not come from `GZipCompressString`, which ties the format
        // to base64 over plain gzip.
        Assert.Equal("hello world", CGZipUtil.GZipDecompressString(Convert.ToBase64String(HelloWorld)));
        Assert.Equal(text, CGZipUtil.GZipDecompressString(packed));
        // Both methods must give identical text for the same input, so packing has to be
        // repeatable.
        Assert.Equal(packed, CGZipUtil.GetStringByDataset(text));
    }

    [Fact]
    public void Several_members_one_after_the_other_decompress_to_their_data_joined()
    {
        // The last member holds no data: it must be read through without adding anything or ending
        // in an error.
        byte[] members = [.. HelloWorld, .. Velmora400, .. CGZipUtil.Compress([])];

        Assert.Equal("hello world" + string.Concat(Enumerable.Repeat("Velmora", 400)), Encoding.ASCII.GetString(CGZipUtil.Decompress(members)));
        // the message bodies of a game server take them too
        Assert.Equal(CGZipUtil.Decompress(members), MessageInflater.Inflate(members, 1 << 20));
    }

    /// <summary>
    /// Each row starts with a whole, valid member, so a decoder that stops after the first one
    /// would return "hello world" and miss the fault. The cuts follow the gzip layout of a 10-byte
    /// header, the data and an 8-byte trailer: `[..6]` ends inside the header, `[..^12]` drops the
    /// trailer and four bytes of data, and index 20 lies within the data.
    /// </summary>
    public static TheoryData<string, byte[]> NotWholeMembers => new()
    {
        { "the second member cut in its header", [.. HelloWorld, .. Velmora400[..6]] },
        { "the second member cut in its data", [.. HelloWorld, .. Velmora400[..^12]] },
        { "bytes after the last member", [.. HelloWorld, 1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { "a member's data damaged", [.. HelloWorld, .. Velmora400[..20], (byte)(Velmora400[20] ^ 0x40), .. Velmora400[21..]] },
    };

    [Theory]
    [MemberData(nameof(NotWholeMembers))]
    public void Members_that_do_not_end_where_the_data_does_are_an_error(string what, byte[] zipped)
    {
        // Both outcomes are recorded before either is checked, so a failure can name the exception
        // that came instead, or "data" when there was none.
        var file = Record.Exception(() => CGZipUtil.Decompress(zipped));
        var message = Record.Exception(() => MessageInflater.Inflate(zipped, 1 << 20));

        Assert.True(file is InvalidDataException, $"{what}: CGZipUtil gave {file?.GetType().Name ?? "data"}");
        Assert.True(message is InvalidDataException, $"{what}: the message inflater gave {message?.GetType().Name ?? "data"}");
    }

    [Fact]
    public void Bytes_that_are_not_gzip_are_an_error() =>
        Assert.Throws<InvalidDataException>(() => CGZipUtil.Decompress(Encoding.ASCII.GetBytes("plain text, not gzip")));

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(20)]
    [InlineData(40)]
    public void A_stream_cut_short_is_an_error_rather_than_part_of_the_data(int cut)
    {
        // Random bytes hardly compress, so the stream stays far longer than the largest cut. Cuts
        // of 1, 4 and 8 only touch the trailer: with 8 the data itself is complete, yet the
        // missing checksum and length must still be an error. Cuts of 20 and 40 reach into the
        // data.
        var raw = new byte[10000];
        new Random(5).NextBytes(raw);
        var zipped = CGZipUtil.Compress(raw);

        Assert.Throws<InvalidDataException>(() => CGZipUtil.Decompress(zipped, 0, zipped.Length - cut));
    }

    [Fact]
    public void A_damaged_checksum_is_an_error()
    {
        var zipped = (byte[])HelloWorld.Clone();
        // The trailer is four bytes of checksum followed by four of length, so the eighth byte
        // from the end is the checksum's first; the data and the length stay intact.
        zipped[^8] ^= 0x01;

        Assert.Throws<InvalidDataException>(() => CGZipUtil.Decompress(zipped));
    }

    [Fact]
    public void GetDatasetByString_reads_the_tables_of_the_xml()
    {
        var packed = CGZipUtil.GZipCompressString("<data><city><id>1</id><name>Ost</name></city><city><id>2</id><name>West</name></city></data>");

        // The packed text unpacks to XML in which each child of the root is one row, named after
        // its table.
        var rows = CGZipUtil.GetDatasetByString(packed).Root!.Elements("city");

        Assert.Equal(["Ost", "West"], rows.Select(row => (string)row.Element("name")!));
    }
}
