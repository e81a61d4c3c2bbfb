/*
 * Lets the player change the stored music, sound and vibration flags and open the privacy, terms,
 * consent and support pages. Init resolves the shared data, binds each switch to its flag, binds
 * the buttons, then moves the switches to the stored values. From then on data flows one way, from
 * switch to flag; a flag changed elsewhere does not move its switch while the dialog is open.
 * Button clicks go to the public handlers, and the support link is built by a static method that
 * needs no screen.
 */
using System.Text;
using System.Text.RegularExpressions;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Game.Sdk.Consent;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.UI;

/// <summary>The settings dialog: music, sound and vibration switches, the privacy, terms, consent and support links, and its close button.</summary>
public partial class SettingsScreen : GuiController
{
    /// <summary>The publisher's support page for the Android build; a fixed https base that only gets a query.</summary>
    public const string SUPPORT_ANDROID_LINK = "https://support.drovanel.example/drovanel/android/support";

    /// <summary>
    /// Null until Init resolves it. If it stays null, the switches still flip on screen but store
    /// nothing, while the buttons keep working.
    /// </summary>
    private MData? _data;

    public SliderToggle MusicSlider { get; set; } = null!;

    public SliderToggle SoundSlider { get; set; } = null!;

    public SliderToggle VibrationsSlider { get; set; } = null!;

    public Button PrivacyButton { get; set; } = null!;

    public Button TermOfUseButton { get; set; } = null!;

    public Button CmpButton { get; set; } = null!;

    public Button SupportButton { get; set; } = null!;

    public Button CloseButton { get; set; } = null!;

    public override async Task Init()
    {
        await base.Init();
        _data = await Managers.ResolveAsync<MData>();
        // Read once per Init, so a form that becomes available later does not bring the button up
        // by itself.
        CmpButton.SceneObject.SetActive(QuorventPrivacyPolicy.IsConsentFormAvailable);
        BindSliders();
        BindButtons();
        SetCurrentValues();
    }

    public void OnPrivacyButtonClicked() => QuorventPrivacyPolicy.ShowPrivacyPolicy();

    public void OnTerOfUseButtonClicked() => QuorventPrivacyPolicy.ShowTermsOfUse();

    public void OnCMPButtonClicked()
    {
        Close();
        QuorventPrivacyPolicy.ShowUpdateConsentForm();
    }

    public void OnSupportButtonClicked()
    {
        var link = GetSupportLink(Application.DeviceModel, Application.OperatingSystem, Application.Version);
        KvxLog.Log(link, DebugColor.Green);
        Application.OpenUrl(link);
    }

    /// <summary>
    /// The support address with the device model, the digits and points of the system's description and the game's
    /// version; every value is percent-encoded, so nothing in them can change the address.
    /// </summary>
    public static string GetSupportLink(string deviceModel, string operatingSystem, string appVersion)
    {
        // The parameters must not be null, since both the escaping and the regex replacement throw
        // on null.
        var builder = new StringBuilder(SUPPORT_ANDROID_LINK);
        builder.Append("?devname=").Append(Uri.EscapeDataString(deviceModel));
        // Removed runs leave no separator, so digits join: "Android OS 13 / API-33" becomes
        // "1333".
        builder.Append("&osver=").Append(Uri.EscapeDataString(NotVersionCharacters().Replace(operatingSystem, string.Empty)));
        builder.Append("&appver=").Append(Uri.EscapeDataString(appVersion));
        return builder.ToString();
    }

    [GeneratedRegex(@"[^\d.]+")]
    private static partial Regex NotVersionCharacters();

    private void BindSliders()
    {
        if (_data == null) return;
        Bind(MusicSlider, _data.MusicEnabled);
        Bind(SoundSlider, _data.SoundEnabled);
        Bind(VibrationsSlider, _data.VibrationEnabled);
    }

    /// <summary>
    /// A reactive property emits its current value on subscribing. Without Skip(1), a switch still
    /// at its initial false would overwrite a stored true before SetCurrentValues reads it. A drag
    /// reaches the flag only on release, when the switch sets its state.
    /// </summary>
    private void Bind(SliderToggle slider, ReactiveProperty<bool> flag) =>
        slider.IsOptionActive.Skip(1).Subscribe(flag, static (on, f) => f.Value = on).AddTo(LifetimeDisposables);

    private void BindButtons()
    {
        PrivacyButton.OnClick.Subscribe(this, static (_, s) => s.OnPrivacyButtonClicked()).AddTo(ButtonBindings);
        SupportButton.OnClick.Subscribe(this, static (_, s) => s.OnSupportButtonClicked()).AddTo(ButtonBindings);
        TermOfUseButton.OnClick.Subscribe(this, static (_, s) => s.OnTerOfUseButtonClicked()).AddTo(ButtonBindings);
        CmpButton.OnClick.Subscribe(this, static (_, s) => s.OnCMPButtonClicked()).AddTo(ButtonBindings);
        CloseButton.OnClick.Subscribe(this, static (_, s) => s.Close()).AddTo(ButtonBindings);
    }

    /// <summary>
    /// Runs after the binding; the switch then writes back the value just read from the flag, which
    /// changes nothing.
    /// </summary>
    private void SetCurrentValues()
    {
        if (_data == null) return;
        MusicSlider.SetOptionActive(_data.MusicEnabled.Value);
        SoundSlider.SetOptionActive(_data.SoundEnabled.Value);
        VibrationsSlider.SetOptionActive(_data.VibrationEnabled.Value);
    }
}
