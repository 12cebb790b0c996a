using System.Security.Cryptography;
using System.Text;
using Res;
using Velmora.Engine;

namespace Velmora.Pack;

/// <summary>
/// A hash of everything an output depends on: every content file (path and bytes) and the code that packs
/// it (the packer's, the engine's and the shell's assemblies, by their build identities).
/// </summary>
internal static class ContentStamp
{
    public static string Compute(ContentTree tree)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var assembly in new[] { typeof(ContentStamp).Assembly, typeof(AssetBundle).Assembly, typeof(FilesData).Assembly })
            hash.AppendData(assembly.ManifestModule.ModuleVersionId.ToByteArray());
        foreach (var path in tree.Paths)
        {
            var bytes = tree.Read(path);
            hash.AppendData(Encoding.UTF8.GetBytes(path));
            hash.AppendData(BitConverter.GetBytes(bytes.LongLength));
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
