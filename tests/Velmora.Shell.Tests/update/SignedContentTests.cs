/*
 * Drives the whole update flow against a local content server whose list, signature, key file or
 * package has been altered, and checks what the client takes. Tests start a server, change it with
 * Resign, Rotate, a fault or a file operation, and only then start an UpdateRun, which they step
 * to completion or to the Failed state. The outcome is read from the update's refusal text, its
 * dialog and the files in the data folder. Tests of key rotation use two runs in a row, the second
 * keeping the first one's data, since trust learned from a key file has to last.
 */
using Microsoft.Extensions.Time.Testing;
using Res;
using Res.Trust;
using Velmora.DevServer.Faults;
using Velmora.Pack.Signing;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Update;

/// <summary>
/// Signed content against the dev content server and its fault switches: every list, signature and file
/// that is not what the studio signed is refused with its reason and the dialog, nothing is installed and
/// nothing is written outside the data folder; what is signed by a trusted key, unexpired, is installed.
/// </summary>
public sealed class SignedContentTests
{
    /// <summary>
    /// The file whose served content differs from the installed package's, so its bytes on the
    /// device tell whether the update was installed.
    /// </summary>
    private const string Changed = "csv.assetbundle";
    private static readonly Dictionary<string, byte[]> s_files = UpdateRun.ServerFiles((Changed, "the new tables"));

    /// <summary>
    /// The path a request asks for, used to aim faults. Tests that edit the file itself go through
    /// the server's SetFolder instead.
    /// </summary>
    private static string ListPath => UpdateSetServer.PathOf(ResDefine.FilesDataName);

    private static string SignaturePath => UpdateSetServer.PathOf(ResDefine.FilesDataName + SignatureFile.Suffix);

    /// <summary>
    /// Must stay above the table of refusals: static initializers run in text order, and one entry
    /// reads this key's id while the table is being built, not later in its action.
    /// </summary>
    private static SigningKey OtherKey { get; } = SigningKey.Create();

    /// <summary>
    /// Not among the client's trusted keys at the start; a client can come to trust it only through
    /// a key file signed by a key it already trusts.
    /// </summary>
    private static SigningKey NewKey { get; } = SigningKey.Create();

    /// <summary>How each case spoils the server, and the words its refusal must give.</summary>
    private static readonly Dictionary<string, (Action<UpdateSetServer> Spoil, string Reason)> s_refusals = new()
    {
        ["forged list"] = (s => s.Faults.Set(new Fault { Kind = FaultKind.ForgedList, Path = ListPath }), "is not the list its signature signs"),
        ["forged signature"] = (s => s.Faults.Set(new Fault { Kind = FaultKind.ForgedSignature, Path = SignaturePath }), "its signature is not the key"),
        ["truncated signature"] = (s => s.Faults.Set(new Fault { Kind = FaultKind.WrongSize, SizeDelta = -40, Path = SignaturePath }), "is no signed file"),
        ["garbage signature"] = (s => s.Faults.Set(new Fault { Kind = FaultKind.GarbageJson, Path = SignaturePath }), "is no signed file"),
        ["no signature"] = (s => File.Delete(Path.Combine(s.SetFolder, ResDefine.FilesDataName + SignatureFile.Suffix)), "has no signature file"),
        ["signature of 100 MB, with its length"] = (s => s.Faults.Set(new Fault { Kind = FaultKind.HugeList, HugeBytes = 100L << 20, Path = SignaturePath }), "The answer of 104857600 bytes is over the limit"),
        ["signature of 100 MB, chunked"] = (s => s.Faults.Set(new Fault { Kind = FaultKind.HugeList, HugeBytes = 100L << 20, DeclareLength = false, Path = SignaturePath }), "The answer is over the limit"),
        ["list of 200 MB"] = (s => s.Faults.Set(new Fault { Kind = FaultKind.HugeList, Path = ListPath }), "over the limit of"),
        ["unknown key"] = (s => Resign(s, key: OtherKey), "which this client does not trust"),
        ["key file signed by an unknown key"] = (s => Rotate(s, signer: OtherKey, introduced: NewKey), "signing-keys.json is signed by the key " + OtherKey.KeyId + ", which this client does not trust"),
        ["expired"] = (s => Resign(s, expires: DateTimeOffset.UtcNow.AddMinutes(-1)), "expired at"),
        ["new list served with the old signature"] = (ServeStaleSignature, "is not the list its signature signs"),
        ["signature of another version's list"] = (ServeOtherVersionsSignature, "signs the list of version 5.0.302, but"),
        ["a file's SHA-256 differs though its MD5 matches"] = (s => Resign(s, signedFiles: Swap(Changed, "what the studio signed")), "arrived 3 times with other bytes than the list gives"),
    };

    public static TheoryData<string> Refusals => [.. s_refusals.Keys];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Content_not_as_signed_is_refused_with_its_reason_and_nothing_is_installed_or_written_outside_the_data_folder(string fault)
    {
        // The reason must match closely enough to tell the cases apart. The signature of 100 MB
        // with its length is refused by the number 100 << 20 = 104857600, while the chunked one
        // declares no length, so its reason gives no size.
        var (spoil, reason) = s_refusals[fault];
        using var server = UpdateSetServer.Start(s_files);
        // The server is spoiled before the run exists, so the first request already meets the
        // altered content.
        spoil(server);
        // With accept off the run does not answer dialogs by itself. The test answers the consent
        // through Consent and finds the refusal's dialog still open.
        using var run = new UpdateRun(server, accept: false);
        // Taken after the spoiling and the run's setup, whose own writes would otherwise look like
        // changes made by the update.
        var outside = FilesOutsideTheDataFolder();

        run.Start();
        // the player agrees to download when asked, and the refusal comes then
        run.Run.StepUntil(() => Consent() == UpdateStateEnum.Failed, "the refusal", timeoutSeconds: 60);

        var update = UpdateRun.Update;
        Assert.True(update.Refusal?.Contains(reason, StringComparison.Ordinal), $"{fault}: {update.Refusal}");
        Assert.Contains(run.Run.Logs.All, l => l.Message.Contains("Refused: ", StringComparison.Ordinal) && l.Message.Contains(reason, StringComparison.Ordinal));
        // the dialog says so and offers the content this device has
        Assert.True(UpdateRun.Screen.tips!.ActiveSelf);
        Assert.Equal(UpdateRun.Screen.GetInfoString(AssetLoad.UnverifiedTextId), UpdateRun.Screen.infoContent!.Value);
        Assert.True(UpdateRun.Screen.btnTipPlayOn!.SceneObject.ActiveSelf);
        // nothing of the update reached the data folder, and nothing was written outside it
        Assert.Equal(UpdateRun.Package().Files[Changed], File.ReadAllBytes(UpdateRun.DataFile(Changed)));
        // The version is still the package's, so the refused list was not recorded as installed.
        Assert.Equal(ResDefine.PackageInsideVersion, update.GetLocalFilesVersion);
        // No marker means that no installation was begun and left for a later start to finish.
        Assert.False(File.Exists(UpdateRun.DataFile(UpdateManager.InstallMarkerName)));
        // Entries hold path, length and write time, so a file rewritten with the same bytes would
        // show up as well as a new one.
        Assert.Equal(outside, FilesOutsideTheDataFolder());

        // the last complete content still starts
        UpdateRun.Screen.btnTipPlayOn.OnClick.Invoke();
        // Checked without another step: the click itself completes the flow with the content on
        // the device.
        Assert.True(run.Completed);
        Assert.True(update.IsPlayingOn);
    }

    [Fact]
    public void A_clock_set_before_the_signing_time_still_takes_an_unexpired_signature()
    {
        using var server = UpdateSetServer.Start(s_files);
        // The year 2001 lies before the signing, as on a device whose clock was reset. Only the
        // expiry limits a signature in time, so the update must go through.
        using var trust = TestSigning.Use(new TrustSettings { TrustedKeys = [TestSigning.Key.PublicKey], Clock = new FakeTimeProvider(new DateTimeOffset(2001, 1, 1, 0, 0, 0, TimeSpan.Zero)) });
        using var run = new UpdateRun(server);

        run.Start();
        run.WaitForCompletion();

        Assert.True(UpdateRun.DataFolderMatches(s_files));
        Assert.Equal(UpdateSetServer.Version, UpdateRun.Update.GetLocalFilesVersion);
    }

    [Fact]
    public void A_clock_past_the_expiry_refuses_the_signature()
    {
        using var server = UpdateSetServer.Start(s_files);
        // One second past the expiry is the nearest refused time at this step. The trust settings
        // are put in place before the run is made and, as usings end in reverse order, outlive it.
        using var trust = TestSigning.Use(new TrustSettings { TrustedKeys = [TestSigning.Key.PublicKey], Clock = new FakeTimeProvider(TestSigning.Expires.AddSeconds(1)) });
        using var run = new UpdateRun(server, accept: false);

        run.Start();
        run.WaitFor(UpdateStateEnum.Failed);

        // the package's own signature has expired by then as well: nothing of it is extracted
        Assert.Contains("expired at 2099-01-01 00:00:00Z", UpdateRun.Update.Refusal ?? "no refusal", StringComparison.Ordinal);
        Assert.False(File.Exists(UpdateRun.DataFile(Changed)));
    }

    [Fact]
    public void A_key_file_signed_by_a_trusted_key_introduces_the_new_key_for_this_start_and_the_next()
    {
        using var server = UpdateSetServer.Start(s_files);
        // The list is now signed by the new key alone, so the update can succeed only if the key
        // file is fetched and accepted first.
        Rotate(server, signer: TestSigning.Key, introduced: NewKey);
        // The inner block ends the first run before the second starts, so the second has to read
        // its keys from the data folder.
        using (var run = new UpdateRun(server))
        {
            run.Start();
            run.WaitForCompletion();
            Assert.True(UpdateRun.DataFolderMatches(s_files));
        }

        // the next list is signed by the new key alone, and no key file comes with it
        var next = UpdateRun.ServerFiles((Changed, "the tables of the next edit"));
        using var later = UpdateSetServer.Start(next);
        // Replaces the signature the server made at its start. No key file is written here, so
        // trust in the new key must come from the first run.
        Resign(later, key: NewKey);
        // Keeping the data folder is what carries the learned key over; a run on fresh data would
        // know only the configured keys.
        using var second = new UpdateRun(later, keepData: true);
        second.Start();
        second.WaitForCompletion();

        Assert.True(UpdateRun.DataFolderMatches(next));
        // Loads the key ring anew, which shows that the key was stored and not just held by the
        // running update.
        Assert.Contains(NewKey.KeyId, TrustedKeyRing.Load().KeyIds);
    }

    [Fact]
    public void A_key_file_that_retires_the_old_key_makes_its_signatures_refused_from_then_on()
    {
        using var server = UpdateSetServer.Start(s_files);
        // The old key signs its own retirement. That key file is still accepted, because the key
        // is trusted at the time it is checked.
        Rotate(server, signer: TestSigning.Key, introduced: NewKey, retireSigner: true);
        using (var run = new UpdateRun(server))
        {
            run.Start();
            run.WaitForCompletion();
        }

        var next = UpdateRun.ServerFiles((Changed, "the tables of the next edit"));
        // Signed by the server's usual test key, the one just retired. It is still in the client's
        // settings, so the stored retirement has to win over them.
        using var later = UpdateSetServer.Start(next);
        using var second = new UpdateRun(later, accept: false, keepData: true);
        second.Start();
        second.WaitFor(UpdateStateEnum.Failed);

        // The reason must say "retired" and not "does not trust", which shows that the client
        // remembers the retirement.
        Assert.Contains($"is signed by the key {TestSigning.Key.KeyId}, which was retired", UpdateRun.Update.Refusal, StringComparison.Ordinal);
        Assert.Equal(UpdateSetServer.Version, UpdateRun.Update.GetLocalFilesVersion);
    }

    [Fact]
    public void Unsigned_content_is_taken_only_where_the_settings_say_so_with_a_warning()
    {
        using var server = UpdateSetServer.Start(s_files);
        File.Delete(Path.Combine(server.SetFolder, ResDefine.FilesDataName + SignatureFile.Suffix));
        // The same missing signature is refused in the table of cases; this one setting is the
        // whole difference.
        using var trust = TestSigning.Use(new TrustSettings { TrustedKeys = [TestSigning.Key.PublicKey], RequireSignedContent = false });
        using var run = new UpdateRun(server);

        run.Start();
        run.WaitForCompletion();

        Assert.True(UpdateRun.DataFolderMatches(s_files));
        Assert.Contains(run.Run.Logs.All, l => l.Message.Contains("has no signature file; it is taken unsigned because RequireSignedContent is false", StringComparison.Ordinal));
    }

    [Fact]
    public void A_package_signed_by_a_key_the_client_does_not_trust_is_refused_at_the_first_extraction_and_nothing_is_extracted()
    {
        var package = UpdateRun.Package();
        var list = package.FileList();
        // The signature covers bytes, not parsed content, so the list is encoded as the package
        // holds it, without a byte order mark.
        var bytes = FilesData.Utf8WithoutBom.GetBytes(list.ToJson());
        package.WithSignature(TestSigning.SignList(bytes, list, package.Files, OtherKey));
        using var server = UpdateSetServer.Start(s_files);
        using var run = new UpdateRun(server, accept: false, package: package);

        run.Start();
        run.WaitFor(UpdateStateEnum.Failed);

        // The reason names the package as well as the key, so a bad installation can be told from
        // a bad server. The server's content here is properly signed.
        Assert.Contains("the installed package cannot be verified", UpdateRun.Update.Refusal, StringComparison.Ordinal);
        Assert.Contains("which this client does not trust", UpdateRun.Update.Refusal, StringComparison.Ordinal);
        Assert.False(File.Exists(UpdateRun.DataFile(Changed)));
        // no earlier content: nothing to play on with, and the dialog offers only the retry
        Assert.False(UpdateRun.Screen.btnTipPlayOn!.SceneObject.ActiveSelf);
        Assert.Equal(UpdateRun.Screen.GetInfoString(AssetLoad.UnverifiedRetryTextId), UpdateRun.Screen.infoContent!.Value);
    }

    [Fact]
    public void A_package_file_that_differs_from_its_signed_list_stops_the_extraction_before_it_is_written()
    {
        var package = UpdateRun.Package();
        var list = package.FileList();
        var bytes = FilesData.Utf8WithoutBom.GetBytes(list.ToJson());
        // Keeps all names but gives one file other bytes. The signature on the list is therefore
        // valid, and only that file's SHA-256 fails, during extraction.
        var signed = package.Files.ToDictionary(f => f.Key, f => f.Key == Changed ? "other bytes"u8.ToArray() : f.Value, StringComparer.Ordinal);
        package.WithSignature(TestSigning.SignList(bytes, list, signed));
        using var server = UpdateSetServer.Start(s_files);
        using var run = new UpdateRun(server, accept: false, package: package);

        run.Start();
        run.WaitFor(UpdateStateEnum.Failed);

        Assert.Contains(Changed + ": its SHA-256", UpdateRun.Update.Refusal, StringComparison.Ordinal);
        // The hash is checked before the write, so the file must be absent and not merely removed
        // or incomplete.
        Assert.False(File.Exists(UpdateRun.DataFile(Changed)));
    }

    /// <summary>The flow's state, after the consent dialog, when it shows, is answered yes.</summary>
    private static UpdateStateEnum Consent()
    {
        // The state is read before the click and returned as it was, so the effect of the answer
        // is seen on a later step.
        var state = UpdateRun.Update.GetUpdateStateEnum;
        // Both checks matter: the state alone does not mean that the dialog is up, and an open
        // dialog may be the refusal's, whose sure button must not be pressed here.
        if (state == UpdateStateEnum.WaitDownFile && UpdateRun.Screen.tips!.ActiveSelf)
            UpdateRun.Screen.btnTipSure!.OnClick.Invoke();
        return state;
    }

    /// <summary>Every file under the test run's folder but the data folder, with its length and time of writing.</summary>
    private static string[] FilesOutsideTheDataFolder() =>
        [.. Directory.EnumerateFiles(TestFolders.Root, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(TestFolders.PersistentPath + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Select(f => new FileInfo(f))
            .Select(f => $"{f.FullName} {f.Length} {f.LastWriteTimeUtc.Ticks}")
            .Order(StringComparer.Ordinal)];

    /// <summary>The server's files with one of them replaced, for a signature that vouches for other bytes.</summary>
    private static Dictionary<string, byte[]> Swap(string name, string text)
    {
        // Works on a copy, as s_files is shared by all tests. The new content is packed as a
        // bundle, like the file it replaces.
        var files = new Dictionary<string, byte[]>(s_files, StringComparer.Ordinal) { [name] = TestBundles.Text(name, (name, text)) };
        return files;
    }

    /// <summary>Signs the served list again: with another key, another expiry, or over other bytes than the set's.</summary>
    private static void Resign(UpdateSetServer server, SigningKey? key = null, DateTimeOffset? expires = null, IReadOnlyDictionary<string, byte[]>? signedFiles = null)
    {
        // Only the signature file is rewritten; the list keeps its bytes. In the SHA-256 case the
        // served file therefore still matches the MD5 in the list, while the signature vouches for
        // the bytes of Swap.
        var listPath = Path.Combine(server.SetFolder, ResDefine.FilesDataName);
        var bytes = File.ReadAllBytes(listPath);
        var list = FilesData.Parse(FilesData.DecodeText(bytes));
        // Reads the files back from disk, so that without an override the signature agrees with
        // what the server really sends.
        var served = Directory.EnumerateFiles(server.SetFolder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes, StringComparer.Ordinal);
        File.WriteAllBytes(SignatureFile.Of(listPath), TestSigning.SignList(bytes, list, signedFiles ?? served, key, expires));
    }

    /// <summary>Signs the list with <paramref name="introduced"/> and puts beside it a key file by which <paramref name="signer"/> introduces that key.</summary>
    private static void Rotate(UpdateSetServer server, SigningKey signer, SigningKey introduced, bool retireSigner = false)
    {
        // The list is signed by the introduced key whoever signs the key file. With OtherKey as
        // signer, the key file is refused and the new key stays unknown.
        Resign(server, key: introduced);
        // The new key travels as its public half, and the retired list names the signer's id only
        // when asked to, so by default both keys stay valid.
        File.WriteAllBytes(Path.Combine(server.SetFolder, KeyRotation.FileName),
            ListSigner.SignRotation(signer, [introduced.PublicKey], retireSigner ? [signer.KeyId] : []));
    }

    /// <summary>The list changes on the server, but its old signature stays beside it.</summary>
    private static void ServeStaleSignature(UpdateSetServer server)
    {
        // The version stays the same, so the mismatch can be found only by comparing the list's
        // bytes with what the signature covers.
        var list = UpdateSetServer.ListOf(Swap(Changed, "a later edit of the tables"), UpdateSetServer.Version);
        list.Save(Path.Combine(server.SetFolder, ResDefine.FilesDataName), FilesData.Utf8WithoutBom);
    }

    /// <summary>The signature file another version's folder holds answers for this version's.</summary>
    private static void ServeOtherVersionsSignature(UpdateSetServer server)
    {
        var other = Path.Combine(server.Folder, "update", "Android", "5.0.302");
        Directory.CreateDirectory(other);
        // The other version's set has the same files and a valid signature from the usual key,
        // which leaves the version as what gives the swap away.
        UpdateSetServer.SaveSigned(UpdateSetServer.ListOf(s_files, "5.0.302"), other, s_files);
        // Nothing in this version's folder changes; the server only answers the request for its
        // signature with the file from the 5.0.302 folder.
        server.Faults.Set(new Fault { Kind = FaultKind.ServeOtherFile, Path = SignaturePath, OtherPath = "/Android/5.0.302/" + ResDefine.FilesDataName + SignatureFile.Suffix });
    }
}
