/*
 * Gives real key files to each settings layer and compares the bound list with the expected paths,
 * order included. WithKeys prepares the files, Key turns a file name into its full path, and Json
 * quotes a path for velmora.json. Whatever form the list was given in, it is bound as one text,
 * which SettingFormatList splits again for the comparison.
 */
using Velmora.Pack.Signing;
using Velmora.Tests.Infrastructure;

namespace Velmora.Tests.Settings;

/// <summary>
/// The trusted keys, a list setting: the option repeated, a JSON array or a text in velmora.json, and ";"
/// between files in the environment; each file must hold a public key.
/// </summary>
public sealed class TrustedKeysSettingTests
{
    /// <summary>Writes public key files a.pub, b.pub and c.pub into the sandbox's folder, and a file that is no key.</summary>
    private static SettingsSandbox WithKeys()
    {
        // The caller owns the returned sandbox and has to dispose it.
        var sandbox = new SettingsSandbox();
        foreach (var name in new[] { "a", "b", "c" })
        {
            // Only the public half is written out; the key pair is released after each round, so
            // the three files hold different keys.
            using var key = SigningKey.Create();
            File.WriteAllText(Path.Combine(sandbox.Folder, name + ".pub"), key.PublicKey.ToPem());
        }
        // This file exists and can be read, so refusing it shows that the content is checked and
        // not only the path.
        File.WriteAllText(Path.Combine(sandbox.Folder, "notes.txt"), "no key in here");
        return sandbox;
    }

    private static string Key(SettingsSandbox sandbox, string name) => Path.Combine(sandbox.Folder, name);

    /// <summary>
    /// Returns the path with its quotes and with backslashes escaped, so it can be put into the
    /// JSON text as it is.
    /// </summary>
    private static string Json(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    [Theory]
    [InlineData(new[] { "a.pub" }, "a.pub")]
    [InlineData(new[] { "a.pub", "b.pub" }, "a.pub;b.pub")]
    [InlineData(new[] { "a.pub", "b.pub", "c.pub" }, "a.pub;b.pub;c.pub")]
    public void The_option_repeated_trusts_every_key_it_names_in_order(string[] files, string expected)
    {
        using var sandbox = WithKeys();
        // Every file gets its own option: a.pub and b.pub become --trusted-key, path of a.pub,
        // --trusted-key, path of b.pub.
        string[] args = [.. files.SelectMany(f => new[] { "--trusted-key", Key(sandbox, f) })];

        var settings = sandbox.LoadValid(args);

        Assert.Equal(expected.Split(';').Select(f => Key(sandbox, f)), SettingFormatList(settings.TrustedKeys));
        Assert.True(settings.IsGiven("TrustedKeys"));
    }

    [Fact]
    public void A_json_array_and_a_json_text_in_the_file_both_name_the_keys()
    {
        // Two sandboxes are needed because the array and the plain text are two values for the
        // same key in velmora.json.
        using var array = WithKeys();
        array.WithJson($$"""{ "TrustedKeys": [{{Json(Key(array, "a.pub"))}}, {{Json(Key(array, "b.pub"))}}] }""");
        using var text = WithKeys();
        text.WithJson($$"""{ "TrustedKeys": {{Json(Key(text, "c.pub"))}} }""");

        Assert.Equal([Key(array, "a.pub"), Key(array, "b.pub")], SettingFormatList(array.LoadValid().TrustedKeys));
        Assert.True(array.LoadValid().IsGiven("TrustedKeys"));
        Assert.Equal([Key(text, "c.pub")], SettingFormatList(text.LoadValid().TrustedKeys));
    }

    [Fact]
    public void The_environment_names_several_keys_with_semicolons_and_wins_over_the_file_as_the_command_line_wins_over_both()
    {
        using var sandbox = WithKeys();
        sandbox.WithJson($$"""{ "TrustedKeys": [{{Json(Key(sandbox, "a.pub"))}}] }""")
            .WithEnvironment("VELMORA_TRUSTEDKEYS", Key(sandbox, "b.pub") + ";" + Key(sandbox, "c.pub"));

        // The environment's list replaces the file's instead of adding to it, so a.pub is missing
        // from the result.
        Assert.Equal([Key(sandbox, "b.pub"), Key(sandbox, "c.pub")], SettingFormatList(sandbox.LoadValid().TrustedKeys));
        // The file and the environment are still in place for this load, so the single key shows
        // that the command line replaces both.
        Assert.Equal([Key(sandbox, "a.pub")], SettingFormatList(sandbox.LoadValid("--trusted-key", Key(sandbox, "a.pub")).TrustedKeys));
    }

    [Fact]
    public void Without_the_setting_no_key_is_named_and_signed_content_is_required()
    {
        using var sandbox = WithKeys();

        var settings = sandbox.LoadValid();

        // A setting that was not given stays null, which is distinct from an empty list, and
        // signed content is still required by default.
        Assert.Null(settings.TrustedKeys);
        Assert.True(settings.RequireSignedContent);
        Assert.False(settings.IsGiven("TrustedKeys"));
    }

    [Theory]
    [InlineData("notes.txt")]
    [InlineData("missing.pub")]
    public void A_file_that_holds_no_public_key_is_refused_wherever_it_is_named(string bad)
    {
        using var sandbox = WithKeys();
        // The valid key comes first in every list, so the error can only come from checking the
        // entries after it too.
        var good = Key(sandbox, "a.pub");
        var wrong = Key(sandbox, bad);

        // Each load must see the bad list in one layer only: the command line is tried before
        // velmora.json exists, and the file is deleted before the variable is set. With two layers
        // present, the error could name the wrong place.
        var fromTheCommandLine = sandbox.Load("--trusted-key", good, "--trusted-key", wrong);
        sandbox.WithJson($$"""{ "TrustedKeys": [{{Json(good)}}, {{Json(wrong)}}] }""");
        var fromTheFile = sandbox.Load();
        File.Delete(sandbox.JsonPath);
        sandbox.WithEnvironment("VELMORA_TRUSTEDKEYS", good + ";" + wrong);
        var fromTheEnvironment = sandbox.Load();

        // One bad entry refuses the whole setting with a single error. It quotes the complete list
        // joined by a semicolon, even though the command line gave the files as separate options.
        Assert.Contains($"Invalid value \"{good};{wrong}\" for --trusted-key: expected a readable Ed25519 public key file", Assert.Single(fromTheCommandLine.Errors), StringComparison.Ordinal);
        Assert.Contains($"for TrustedKeys in {sandbox.JsonPath}", Assert.Single(fromTheFile.Errors), StringComparison.Ordinal);
        Assert.Contains("for VELMORA_TRUSTEDKEYS", Assert.Single(fromTheEnvironment.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// Splits with the settings code's own helper, so the tests follow its separator rules.
    /// </summary>
    private static string[] SettingFormatList(string? text) => Velmora.Settings.SettingFormat.SplitList(text);
}
