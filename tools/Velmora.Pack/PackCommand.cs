using System.CommandLine;
using Res.Trust;
using Velmora.Pack.Signing;

namespace Velmora.Pack;

/// <summary>
/// "Velmora.Pack &lt;content dir&gt; &lt;out dir&gt; [--signing-key FILE]": packs the content, one progress line per
/// step on the output, signing every list with the key when one is given (or named by VELMORA_SIGNING_KEY).
/// "keygen --out DIR" makes a key pair; "rotate-key" makes a key file by which a trusted key introduces a new
/// one. Exit codes: 0 done, 1 bad content, a bad key or a failure (the message says which file and why; the
/// output folder is left as it was), 2 a usage error.
/// </summary>
public static class PackCommand
{
    public const int Failure = 1;
    public const int UsageError = 2;
    public const string SigningKeyVariable = "VELMORA_SIGNING_KEY";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var content = new Argument<string>("content") { Description = "The content sources (bundles/, csv/, lua/, builtin/, update/)." };
        var outDir = new Argument<string>("out") { Description = "The folder to write the pack to; replaced whole when the pack succeeds." };
        var signingKey = new Option<string>("--signing-key") { Description = $"The private key that signs every list (default: the file {SigningKeyVariable} names; none: unsigned).", HelpName = "FILE" };
        var expires = new Option<string>("--expires") { Description = "When the signatures expire: a UTC date or time (2026-03-01, 2026-03-01T12:00:00Z) or a time from now (30d, 12h). Default 30d.", HelpName = "TIME" };
        var keyFile = new Option<string>("--key-file") { Description = "A key file (made by rotate-key) to put beside every list.", HelpName = "FILE" };
        var root = new RootCommand("Packs the content sources into bundles, the file list, the installed package and the update set.")
        {
            content,
            outDir,
            signingKey,
            expires,
            keyFile,
        };
        var keygenOut = new Option<string>("--out") { Description = "The folder for signing.key (private: keep it out of the repository) and signing.pub.", Required = true, HelpName = "DIR" };
        var keygen = new Command("keygen", "Makes an Ed25519 key pair for signing content.") { keygenOut };
        var oldKey = new Option<string>("--signing-key") { Description = "The private key the clients trust now; it signs the key file.", Required = true, HelpName = "FILE" };
        var newKey = new Option<string>("--new-key") { Description = "The public key to introduce (a signing.pub).", Required = true, HelpName = "FILE" };
        var retire = new Option<bool>("--retire-old") { Description = "The signing key is retired: clients refuse its signatures once they take the key file." };
        var rotationOut = new Option<string>("--out") { Description = "The key file to write.", Required = true, HelpName = "FILE" };
        var rotate = new Command("rotate-key", "Makes a key file by which the trusted key introduces a new key (and may retire itself).") { oldKey, newKey, retire, rotationOut };
        root.Subcommands.Add(keygen);
        root.Subcommands.Add(rotate);
        // the work runs below, after the parse: an action here only tells the parser each command is whole
        foreach (var command in new Command[] { root, keygen, rotate })
            command.SetAction(_ => 0);

        var parse = root.Parse(args);
        // --help and --version answer even without the folders
        if (parse.Action is not null && parse.Action is not System.CommandLine.Invocation.ParseErrorAction && parse.Action != parse.CommandResult.Command.Action)
            return parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
        if (parse.Errors.Count > 0)
        {
            foreach (var problem in parse.Errors)
                error.WriteLine($"velmora-pack: {problem.Message}");
            error.WriteLine("Run with --help to see the usage.");
            return UsageError;
        }
        try
        {
            if (parse.CommandResult.Command == keygen)
                return Keygen(parse.GetValue(keygenOut)!, output, error);
            if (parse.CommandResult.Command == rotate)
                return Rotate(parse.GetValue(oldKey)!, parse.GetValue(newKey)!, parse.GetValue(retire), parse.GetValue(rotationOut)!, output);
            var now = ExpiryTime.Now(environment);
            if (ExpiryTime.Parse(parse.GetValue(expires), now) is not { } expiry)
            {
                error.WriteLine($"velmora-pack: --expires {parse.GetValue(expires)} is neither a UTC date or time nor a time from now such as 30d");
                return UsageError;
            }
            if (expiry <= now)
            {
                error.WriteLine($"velmora-pack: --expires {parse.GetValue(expires)} is not after now ({now:u}): clients would refuse every list");
                return UsageError;
            }
            var keyPath = parse.GetValue(signingKey) ?? (environment(SigningKeyVariable) is { Length: > 0 } named ? named : null);
            using var key = keyPath is null ? null : SigningKey.Load(keyPath);
            var rotation = parse.GetValue(keyFile) is { } keyFilePath ? File.ReadAllBytes(keyFilePath) : null;
            if (key is null)
                output.WriteLine("packing unsigned: clients that take signed content only will refuse it (give --signing-key)");
            else
                output.WriteLine($"signing with the key {key.KeyId}, signatures valid until {expiry:u}");
            ContentPacker.Pack(parse.GetValue(content)!, parse.GetValue(outDir)!, new LineProgress(output),
                key is null ? null : new PackSigning(key, expiry, rotation));
            return 0;
        }
        catch (PackException ex)
        {
            error.WriteLine($"velmora-pack: {ex.Message}");
            return Failure;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException)
        {
            error.WriteLine($"velmora-pack: failed: {ex.Message}");
            return Failure;
        }
    }

    private static int Keygen(string folder, TextWriter output, TextWriter error)
    {
        if (File.Exists(Path.Combine(folder, SigningKey.PrivateFileName)) || File.Exists(Path.Combine(folder, SigningKey.PublicFileName)))
        {
            error.WriteLine($"velmora-pack: {folder} holds a key already; it is not replaced (remove it yourself, or choose another folder)");
            return Failure;
        }
        using var key = SigningKey.Create();
        key.WritePair(folder);
        output.WriteLine($"wrote the key {key.KeyId}: {Path.Combine(folder, SigningKey.PrivateFileName)} (private: keep it out of the repository) and {Path.Combine(folder, SigningKey.PublicFileName)} (public: give it to the clients)");
        return 0;
    }

    private static int Rotate(string signerPath, string newKeyPath, bool retireOld, string outPath, TextWriter output)
    {
        using var signer = SigningKey.Load(signerPath);
        var introduced = ContentKey.Load(newKeyPath);
        File.WriteAllBytes(outPath, ListSigner.SignRotation(signer, [introduced], retireOld ? [signer.KeyId] : []));
        output.WriteLine($"wrote {outPath}: the key {signer.KeyId} introduces {introduced.KeyId}{(retireOld ? $" and retires {signer.KeyId}" : string.Empty)}");
        return 0;
    }
}
