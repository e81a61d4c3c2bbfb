/*
 * Maps a culture to one of the SDK's languages by its two-letter ISO code, and splits Chinese by
 * the culture's name.
 */
using System.Globalization;

namespace Sawmill.Game.Sdk;

public enum SystemLanguage
{
    /// <summary>
    /// The members below count up from this zero, so inserting one in the middle shifts the numbers
    /// of those after it.
    /// </summary>
    Unknown = 0,
    English,
    French,
    German,
    Spanish,
    Italian,
    Portuguese,
    Japanese,
    Korean,
    Russian,
    Turkish,
    Vietnamese,
    Thai,
    Hindi,
    Indonesian,
    ChineseSimplified,
    ChineseTraditional,
}

public static class SystemLanguages
{
    /// <summary>The language of a culture; cultures of other languages are <see cref="SystemLanguage.Unknown"/>.</summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        var code = culture.TwoLetterISOLanguageName;
        // Both Chinese scripts share the code "zh", so the name decides: "zh-Hant" and "zh-TW"
        // give ChineseTraditional, while "zh-CN" and plain "zh" fall through to ChineseSimplified.
        if (code == "zh")
        {
            var name = culture.Name;
            return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.Ordinal)
                || name.EndsWith("HK", StringComparison.Ordinal) || name.EndsWith("MO", StringComparison.Ordinal)
                ? SystemLanguage.ChineseTraditional
                : SystemLanguage.ChineseSimplified;
        }
        // The region plays no part here: "pt-BR" and "pt-PT" both give Portuguese, and "nl-NL"
        // ends as Unknown.
        return code switch
        {
            "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "it" => SystemLanguage.Italian,
            "pt" => SystemLanguage.Portuguese,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "ru" => SystemLanguage.Russian,
            "tr" => SystemLanguage.Turkish,
            "vi" => SystemLanguage.Vietnamese,
            "th" => SystemLanguage.Thai,
            "hi" => SystemLanguage.Hindi,
            "id" => SystemLanguage.Indonesian,
            _ => SystemLanguage.Unknown,
        };
    }
}
