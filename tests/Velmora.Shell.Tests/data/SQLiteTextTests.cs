/*
 * Checks the store's conversions between text, UTF-8 bytes and Base64, on a StoreRun that skips
 * Init, so no server ID is set. One test goes there and back with Chinese text, an emoji and
 * quotes, one passes null or empty arguments, and one passes text that isn't Base64.
 */
namespace Velmora.Shell.Tests.Data;

public sealed class SQLiteTextTests
{
    [Fact]
    public void Text_and_bytes_convert_through_utf8_and_base64_both_ways()
    {
        using var run = new StoreRun(init: false);
        var store = run.Store;
        const string text = "铁骑 😀 \"quoted\"";

        var bytes = store.getBytes(text)!;

        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(text), bytes);
        // Only getBytes has run on the store by now, and it is expected to log twice: the bytes as
        // hyphenated hex, and their count.
        Assert.Contains(run.Logs.All, l => l.Message == BitConverter.ToString(bytes));
        Assert.Contains(run.Logs.All, l => l.Message == bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(text, store.getStrs(bytes));
        Assert.Equal(text, store.getBase64Str(store.getStrBase64(text)!));
        Assert.Equal(bytes, store.getBase64Byte(store.getByteBase64(bytes)!));
    }

    [Fact]
    public void Null_and_empty_arguments_give_null()
    {
        using var run = new StoreRun(init: false);
        var store = run.Store;

        Assert.Null(store.getBytes(""));
        Assert.Null(store.getBytes(null!));
        Assert.Null(store.getStrs([]));
        Assert.Null(store.getStrBase64(""));
        Assert.Null(store.getBase64Str(null!));
        Assert.Null(store.getByteBase64(null!));
        Assert.Null(store.getBase64Byte(""));
    }

    [Fact]
    public void Malformed_base64_raises_an_error_to_the_caller()
    {
        using var run = new StoreRun(init: false);

        Assert.Throws<FormatException>(() => run.Store.getBase64Byte("not base64!"));
        Assert.Throws<FormatException>(() => run.Store.getBase64Str("%%%"));
    }
}
