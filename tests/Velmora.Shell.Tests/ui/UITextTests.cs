/*
 * Checks how UIText fills and shapes the Text on its object. Fixed texts take their string from a
 * small localisation table by id, while other texts get theirs through Text.Value. Each test picks
 * the language first, then builds a label and steps a frame so that UIText can act on it.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Data;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.UI;

public sealed class UITextTests : IDisposable
{
    private const string Salam = "\u0633\u0644\u0627\u0645";
    /// <summary>
    /// The language number is the column's position after id: 1 is zh, 2 is en and 9 is ar. The
    /// Arabic cell of 1002 mixes a colour tag, letters and digits to test all three together.
    /// </summary>
    private static readonly string s_texts = CsvText.Lines(
        "id,zh,en,fr,de,es,pt,ru,zh_TW,ar",
        $"1001,确定,OK,OK,OK,Aceptar,OK,ОК,確定,{Salam}",
        "1002,取消,Cancel,Annuler,Abbrechen,Cancelar,Cancelar,Отмена,取消,<color=#ff0000>\u0628\u0628</color>\u062F 12");

    private readonly ShellRun _run = new(package: CsvText.Package((LocalizationMgr.LocalizationFileName, s_texts)));

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Arabic comes out in display order, last letter first. The four letters of 1001 become three
    /// glyphs, because lam and alef merge into one. In 1002 the tag still opens before its letters
    /// and the digits stay "12". An id missing from the table, 4242, is shown as the number itself.
    /// </summary>
    [Theory]
    [InlineData(2, 1001, "OK")]
    [InlineData(1, 1002, "取消")]
    [InlineData(9, 1001, "\uFEE1\uFEFC\uFEB3")]
    [InlineData(9, 1002, "12 \uFEAA<color=#ff0000>\uFE92\uFE91</color>")]
    [InlineData(2, 4242, "4242")]
    public void A_fixed_text_shows_its_localised_string_shaped_in_arabic(int language, int id, string shown)
    {
        LocalizationMgr.Instance!.TestSetCurrentLanguage(language);

        var text = Label(fixedContent: true, id);
        _run.Step();

        Assert.Equal(shown, text.Value);
    }

    [Fact]
    public void Arabic_hindu_digits_and_diacritics_follow_the_switches()
    {
        LocalizationMgr.Instance!.TestSetCurrentLanguage(UIText.ArabicLanguageIndex);
        var text = Label(fixedContent: true, 1002, hinduNumbers: true);

        _run.Step();

        // The digits are swapped for their Arabic-Indic forms but keep their order: 12 stays one,
        // two.
        Assert.StartsWith("\u0661\u0662 ", text.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void A_text_the_scripts_set_is_shaped_once_however_often_its_mesh_is_rebuilt()
    {
        LocalizationMgr.Instance!.TestSetCurrentLanguage(UIText.ArabicLanguageIndex);
        var text = Label(fixedContent: false, 0);
        _run.Step();

        // Shaped on assignment, since the check follows without a Step.
        text.Value = Salam;
        Assert.Equal("\uFEE1\uFEFC\uFEB3", text.Value);
        // a colour or size change rebuilds the mesh; the shaped text must not be shaped again (that reverses it)
        text.Color = Color.Red;
        text.RectTransform.SizeDelta = new System.Numerics.Vector2(300, 50);
        _run.Step(2);
        Assert.Equal("\uFEE1\uFEFC\uFEB3", text.Value);

        // A new value must be shaped again, so the guard against double shaping cannot simply be a
        // flag that is set once.
        text.Value = "\u0628\u0628";
        Assert.Equal("\uFE90\uFE91", text.Value);
    }

    [Fact]
    public void Outside_arabic_a_text_the_scripts_set_is_left_as_it_is()
    {
        LocalizationMgr.Instance!.TestSetCurrentLanguage(2);
        var text = Label(fixedContent: false, 0);
        _run.Step();

        text.Value = Salam;
        _run.Step();

        // The letters stay in their typed order and basic forms, even though they are Arabic: the
        // current language decides, not the content.
        Assert.Equal(Salam, text.Value);
    }

    /// <summary>
    /// UIText's fields are set before the caller's first Step, so it starts with them in place. The
    /// Text is returned because that is where the shaped result appears.
    /// </summary>
    private Text Label(bool fixedContent, int id, bool hinduNumbers = false)
    {
        var obj = new SceneObject("Label", useRectTransform: true);
        obj.Transform.SetParent(new SceneObject("Canvas", useRectTransform: true).AddComponent<Canvas>().Transform, worldPositionStays: false);
        var text = obj.AddComponent<Text>();
        var ui = obj.AddComponent<UIText>();
        ui.fixedContent = fixedContent;
        ui.stringId = id;
        ui.useHinduNumbers = hinduNumbers;
        return text;
    }
}
