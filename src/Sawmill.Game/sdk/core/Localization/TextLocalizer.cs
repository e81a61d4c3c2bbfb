/*
 * Writes the translation of TextKey into the text element when the component is enabled, and again
 * on each language change until it is disabled.
 */
using Sawmill.Engine;

namespace Sawmill.Game.Sdk;

/// <summary>Keeps the text element on its object in the current language.</summary>
public sealed class TextLocalizer : Component
{
    private ITextElement? _textComponent;
    private ILocalizationManager? _localizationManager;

    public string TextKey { get; set; } = "";

    /// <summary>
    /// Kept once resolved; while none is bound, the next access asks the locator again.
    /// </summary>
    private ILocalizationManager? LocalizationManager =>
        _localizationManager ??= Quorvent.ServiceLocator.Resolve<ILocalizationManager>();

    protected override void Awake() => _textComponent = GetComponent<ITextElement>();

    protected override void OnEnable()
    {
        UpdateText();
        if (LocalizationManager != null) LocalizationManager.OnLanguageChanged += OnLanguageChanged;
    }

    protected override void OnDisable()
    {
        // Reads the field, not the property, so disabling never resolves a manager merely to
        // unsubscribe.
        if (_localizationManager != null) _localizationManager.OnLanguageChanged -= OnLanguageChanged;
    }

    private void OnLanguageChanged(SystemLanguage language) => UpdateText();

    private void UpdateText()
    {
        if (LocalizationManager == null || _textComponent == null) return;
        var text = LocalizationManager.Translate(TextKey);
        // A blank translation leaves the text already shown in place.
        if (!string.IsNullOrWhiteSpace(text)) _textComponent.Text = text;
    }
}
