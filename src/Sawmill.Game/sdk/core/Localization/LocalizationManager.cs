/*
 * Keeps texts by key and language and serves them through Translate. Texts arrive singly, as a
 * dictionary for one key, or as a LocalizationModel whose text columns match its language codes; a
 * text already held is never replaced. ResolveDependencies supplies the logger and the starting
 * language, so it has to run before calls that log. Translate tries the asked language, then
 * English, and ends with an empty string.
 */
namespace Sawmill.Game.Sdk;

public interface ILocalizationManager
{
    event Action<SystemLanguage>? OnLanguageChanged;

    void SetLanguage(SystemLanguage language);

    void AddTranslation(string key, SystemLanguage language, string text);

    void AddTranslations(string key, IReadOnlyDictionary<SystemLanguage, string> translations);

    void AddTranslations(LocalizationModel? model);

    string Translate(string key);

    string Translate(string key, SystemLanguage language);
}

/// <summary>One key's texts, one per language.</summary>
public sealed class TextTranslations
{
    private readonly Dictionary<SystemLanguage, string> _texts;

    public TextTranslations() => _texts = new Dictionary<SystemLanguage, string>();

    /// <summary>
    /// Copies the dictionary, so AddText does not change the caller's and later changes there do
    /// not show here.
    /// </summary>
    public TextTranslations(IReadOnlyDictionary<SystemLanguage, string> texts) => _texts = new Dictionary<SystemLanguage, string>(texts);

    public bool Contains(SystemLanguage language) => _texts.ContainsKey(language);

    /// <summary>
    /// On false the text is null in spite of its type; Lookup replaces it with an empty string.
    /// </summary>
    public bool TryGet(SystemLanguage language, out string text) => _texts.TryGetValue(language, out text!);

    public void AddText(SystemLanguage language, string text)
    {
        // TryAdd keeps the text already there, so a duplicate is only logged.
        if (!_texts.TryAdd(language, text)) Quorvent.Logger.LogError($"Text for {language} language already exists");
    }
}

/// <summary>Texts by key and language; a missing translation falls back to English.</summary>
public sealed class LocalizationManager : ILocalizationManager, IResolvable
{
    public const SystemLanguage DefaultLanguage = SystemLanguage.English;

    /// <summary>
    /// Codes match exactly, including case: "zh_HANS" is known, "zh_hans" is not.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> s_codes = new(StringComparer.Ordinal)
    {
        ["en"] = SystemLanguage.English,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["es"] = SystemLanguage.Spanish,
        ["it"] = SystemLanguage.Italian,
        ["pt"] = SystemLanguage.Portuguese,
        ["ja"] = SystemLanguage.Japanese,
        ["zh_HANS"] = SystemLanguage.ChineseSimplified,
        ["ko"] = SystemLanguage.Korean,
        ["ru"] = SystemLanguage.Russian,
        ["tr"] = SystemLanguage.Turkish,
        ["vi"] = SystemLanguage.Vietnamese,
        ["th"] = SystemLanguage.Thai,
        ["hi"] = SystemLanguage.Hindi,
        ["in"] = SystemLanguage.Indonesian,
        ["zh_HANT"] = SystemLanguage.ChineseTraditional,
    };

    private readonly Dictionary<string, TextTranslations> _texts = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until ResolveDependencies has run.
    /// </summary>
    private ILogger _logger = null!;
    private SystemLanguage _currentLanguage = SystemLanguage.English;

    public event Action<SystemLanguage>? OnLanguageChanged;

    public SystemLanguage CurrentLanguage => _currentLanguage;

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _logger = serviceLocator.Resolve<ILogger>() ?? Quorvent.Logger;
        // The current language starts as English, so resolving to English raises no event.
        SetLanguage(serviceLocator.Resolve<QuorventEnvironment>()?.SystemLanguage ?? DefaultLanguage);
    }

    public void SetLanguage(SystemLanguage language)
    {
        if (language == _currentLanguage) return;
        // Set before the event, so a handler that calls Translate already gets the new language.
        _currentLanguage = language;
        OnLanguageChanged?.Invoke(language);
    }

    public void AddTranslation(string key, SystemLanguage language, string text)
    {
        // Unknown is what StringToLanguage gives for an unsupported code. Without this check the
        // texts of different unsupported languages would compete for one slot.
        if (language == SystemLanguage.Unknown || string.IsNullOrWhiteSpace(key) || string.IsNullOrWhiteSpace(text)) return;
        if (!_texts.TryGetValue(key, out var translations))
        {
            translations = new TextTranslations();
            _texts.Add(key, translations);
        }
        else if (translations.Contains(language))
        {
            // The first text wins without a log entry, while the dictionary overload logs a
            // warning for the same case.
            return;
        }
        translations.AddText(language, text);
    }

    public void AddTranslations(string key, IReadOnlyDictionary<SystemLanguage, string> translations)
    {
        if (string.IsNullOrWhiteSpace(key)) return;
        if (!_texts.TryGetValue(key, out var known))
        {
            // A new key takes the dictionary whole; a known key is merged below, one language at a
            // time.
            _texts.Add(key, new TextTranslations(translations));
            return;
        }

        // If English is known and the dictionary brings English and French, English stays as it
        // was and French is added.
        foreach (var (language, text) in translations)
        {
            if (known.Contains(language))
            {
                _logger.LogWarning($"Text ({key}) already presented in {language}. Skipped");
                continue;
            }
            known.AddText(language, text);
        }
    }

    public void AddTranslations(LocalizationModel? model)
    {
        // The pattern also rejects null. The null-forgiving operators below rely on IsValid for
        // the model and for each entry.
        if (model is not { IsValid: true }) return;
        foreach (var entry in model.Entries!)
        {
            if (entry is not { IsValid: true }) continue;
            // Texts past the last language code have no language and are left out.
            var count = Math.Min(entry.Texts!.Count, model.Languages!.Count);
            // Text i belongs to language code i. With 3 codes and 5 texts the loop takes 3; with 3
            // codes and 2 texts it takes 2.
            for (var i = 0; i < count; i++)
            {
                var text = entry.Texts[i];
                // Skipped before the code is looked up, so a blank text in an unsupported language
                // logs nothing.
                if (string.IsNullOrWhiteSpace(text)) continue;
                AddTranslation(entry.Key!, StringToLanguage(model.Languages[i]), text);
            }
        }
    }

    /// <summary>
    /// An unsupported code is logged and gives Unknown instead of throwing, so loading a model goes
    /// on and AddTranslation drops that text.
    /// </summary>
    public SystemLanguage StringToLanguage(string code)
    {
        if (s_codes.TryGetValue(code, out var language)) return language;
        _logger.LogInfo("Not supported language: " + code);
        return SystemLanguage.Unknown;
    }

    public string Translate(string key) => Translate(key, _currentLanguage);

    public string Translate(string key, SystemLanguage language)
    {
        // A blank key gives an empty string without an error; only a real key that is absent is
        // logged.
        if (string.IsNullOrWhiteSpace(key)) return "";
        if (!_texts.TryGetValue(key, out var translations))
        {
            _logger.LogError("Key " + key + " is not presented.");
            return "";
        }

        var found = Lookup(key, translations, language, out var text);
        // When English itself was asked for and is missing, text is already empty, and a second
        // lookup would only repeat the warning.
        if (found || language == DefaultLanguage) return text;

        _logger.LogInfo($"Trying to get text ({key}) in default language: {DefaultLanguage}");
        // The result can be ignored because Lookup sets text to an empty string when it fails.
        Lookup(key, translations, DefaultLanguage, out text);
        return text;
    }

    /// <summary>
    /// Leaves text non-null on both paths, which lets Translate return it unchecked.
    /// </summary>
    private bool Lookup(string key, TextTranslations translations, SystemLanguage language, out string text)
    {
        if (translations.TryGet(language, out text)) return true;
        _logger.LogWarning($"Text with key:{key} in not presented in {language}");
        text = "";
        return false;
    }
}
