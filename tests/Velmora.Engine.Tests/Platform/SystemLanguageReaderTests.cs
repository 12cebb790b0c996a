/*
 * Checks how a POSIX or BCP 47 style locale name maps to a SystemLanguage. For Chinese the region
 * or script picks the variant, so zh_SG is simplified and zh-Hant traditional, while a bare zh
 * stays the general Chinese. Encoding and modifier suffixes do not matter, and C and POSIX give
 * Unknown.
 */
namespace Velmora.Engine.Tests.Platform;

public sealed class SystemLanguageReaderTests
{
    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("fr_FR@euro", SystemLanguage.French)]
    [InlineData("de_DE", SystemLanguage.German)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    public void A_locale_names_its_language(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguageReader.FromLocale(locale));
}
