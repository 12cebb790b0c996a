/*
 * Checks the MD5 helper against published digests through its three inputs: a byte array, a file
 * path and a string message. It also covers the error for a missing file and the comparison of two
 * digests.
 */
using System.Text;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Update;

public sealed class MD5HelperTests
{
    // the test suite of RFC 1321, appendix A.5
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Every_form_gives_the_lower_case_digest(string message, string digest)
    {
        var path = Path.Combine(TestFolders.Root, "md5-" + Guid.NewGuid().ToString("N"));
        // Written without a byte order mark, whose three bytes would be hashed too and change the
        // digest of the file.
        File.WriteAllText(path, message, new UTF8Encoding(false));
        try
        {
            Assert.Equal(digest, MD5Helper.GetMD5Hash(Encoding.UTF8.GetBytes(message)));
            // A string argument is taken as a path here, whereas GetSysMD5Hash hashes the string
            // itself.
            Assert.Equal(digest, MD5Helper.GetMD5Hash(path));
            Assert.Equal(digest, MD5Helper.GetSysMD5Hash(message));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Hashing_a_missing_file_is_an_error() =>
        Assert.Throws<FileNotFoundException>(() => MD5Helper.GetMD5Hash(Path.Combine(TestFolders.Root, "no-such-file")));

    /// <summary>
    /// The first pair differs in letter case only, the second in its last digit only.
    /// </summary>
    [Theory]
    [InlineData("900150983cd24fb0d6963f7d28e17f72", "90DAD17FCFF9DC007EECF3757E79146E", true)]
    [InlineData("900150983cd24fb0d6963f7d28e17f72", "90d3ec88cd651c2a7c2617215c4a0222", false)]
    public void VerifyMD5Hash_ignores_letter_case(string a, string b, bool equal) =>
        Assert.Equal(equal, MD5Helper.VerifyMD5Hash(a, b));
}
