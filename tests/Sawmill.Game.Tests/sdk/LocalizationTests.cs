/*
 * Exercises the localization store, its JSON source and the component that puts translated texts
 * on labels. The first tests build a fresh manager through NewManager, while the last one resolves
 * the registered manager, because that is the one a TextLocalizer on a scene object follows. An
 * SdkHost has to be open before either route, since both go through the static
 * Quorvent.ServiceLocator. Results are checked twice over: by the text returned and by the lines
 * that reach the host's log.
 */
using Sawmill.Engine;
using Sawmill.Game.Sdk;

namespace Sawmill.Game.Tests.Sdk;

public class LocalizationTests
{
    private static LocalizationManager NewManager()
    {
        var manager = new LocalizationManager();
        manager.ResolveDependencies(Quorvent.ServiceLocator);
        return manager;
    }

    /// <summary>
    /// A text missing in the asked language is retried in English, and a miss there ends in an
    /// empty string. "german only" asked in French therefore logs a warning, the retry notice and a
    /// second warning, but asked in English it logs one warning because there is nothing left to
    /// try. An unknown key is an error with no retry, and an empty key stays silent.
    /// </summary>
    public static TheoryData<string, SystemLanguage, string, string[]> Lookups => new()
    {
        // key, language, result, the lines logged
        { "hello", SystemLanguage.French, "Bonjour", [] },
        { "english only", SystemLanguage.French, "Hi",
            ["W: Text with key:english only in not presented in French", "I: Trying to get text (english only) in default language: English"] },
        { "german only", SystemLanguage.French, "",
            ["W: Text with key:german only in not presented in French", "I: Trying to get text (german only) in default language: English",
             "W: Text with key:german only in not presented in English"] },
        { "german only", SystemLanguage.English, "", ["W: Text with key:german only in not presented in English"] },
        { "never added", SystemLanguage.English, "", ["E: Key never added is not presented."] },
        { "", SystemLanguage.English, "", [] },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Texts_fall_back_to_english_with_their_messages(string key, SystemLanguage language, string expected, string[] lines)
    {
        using var host = new SdkHost();
        var manager = NewManager();
        manager.AddTranslations("hello", new Dictionary<SystemLanguage, string> { [SystemLanguage.English] = "Hello", [SystemLanguage.French] = "Bonjour" });
        manager.AddTranslation("english only", SystemLanguage.English, "Hi");
        manager.AddTranslation("german only", SystemLanguage.German, "Hallo");
        // Drops whatever was logged during set-up, since the last assertion compares the whole log
        // with the expected lines.
        host.Log.Clear();

        Assert.Equal(expected, manager.Translate(key, language));
        Assert.Equal(lines.Select(l => "Quorvent:" + l), host.Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_source_adds_only_texts_whose_language_is_known_keeping_texts_aligned_with_codes()
    {
        using var host = new SdkHost();
        var manager = NewManager();
        // Texts pair with Languages by index. If skipping the unknown "xx" also shifted the texts,
        // "quit" in Russian would come out as the empty middle entry instead of the third.
        var model = LocalizationJsonParser.Parse("""
            { "Languages": ["en", "xx", "ru"], "Entries": [ { "Key": "play", "Texts": ["Play", "???", ""] }, { "Key": "quit", "Texts": ["Quit", "", "Выход"] } ] }
            """);
        manager.AddTranslations(model);

        Assert.Equal("Play", manager.Translate("play", SystemLanguage.English));
        Assert.Equal("Выход", manager.Translate("quit", SystemLanguage.Russian));
        Assert.Single(host.SdkLines("Quorvent:I: Not supported language: xx"));
        Assert.Null(LocalizationJsonParser.Parse("{ broken"));
        Assert.Single(host.SdkLines("Quorvent:E: Failed to parse JSON: "));
    }

    [Fact]
    public void Existing_texts_are_kept_the_same_language_raises_no_event()
    {
        using var host = new SdkHost();
        var manager = NewManager();
        var changes = new List<SystemLanguage>();
        manager.OnLanguageChanged += changes.Add;
        manager.AddTranslation("k", SystemLanguage.English, "first");
        manager.AddTranslation("k", SystemLanguage.English, "second");
        // The dictionary overload keeps "first" as well, but without a warning: the single
        // "Skipped" line asserted below comes from the call before it.
        manager.AddTranslations("k", new Dictionary<SystemLanguage, string> { [SystemLanguage.English] = "third" });
        // English is already the current language here, so the list of changes ends up holding
        // German alone.
        manager.SetLanguage(SystemLanguage.English);
        manager.SetLanguage(SystemLanguage.German);

        Assert.Equal("first", manager.Translate("k", SystemLanguage.English));
        Assert.Single(host.SdkLines("Quorvent:W: Text (k) already presented in English. Skipped"));
        Assert.Equal([SystemLanguage.German], changes);
    }

    /// <summary>
    /// Starts with a visible text, so that a label left alone can be told from one that was
    /// blanked.
    /// </summary>
    private sealed class Label : Component, ITextElement
    {
        public string Text { get; set; } = "placeholder";
    }

    [Fact]
    public void A_localized_text_follows_the_language_and_keeps_its_text_when_there_is_no_translation()
    {
        using var host = new SdkHost();
        var manager = Quorvent.ServiceLocator.Resolve<ILocalizationManager>()!;
        manager.AddTranslations("title", new Dictionary<SystemLanguage, string> { [SystemLanguage.English] = "Sawmill", [SystemLanguage.Russian] = "Лесопилка" });
        var obj = new SceneObject("title");
        var label = obj.AddComponent<Label>();
        obj.AddComponent<TextLocalizer>().TextKey = "title";
        var other = new SceneObject("other");
        var otherLabel = other.AddComponent<Label>();
        var unknown = other.AddComponent<TextLocalizer>();

        // The key is set after the component woke, so enabling it again applies it.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal("Sawmill", label.Text);
        manager.SetLanguage(SystemLanguage.Russian);
        Assert.Equal("Лесопилка", label.Text);
        // This object's localizer has no key, so neither waking nor the language change touched
        // its label.
        Assert.Equal("placeholder", otherLabel.Text);
        Assert.Equal("", unknown.TextKey);
    }
}
