using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>
/// The reward pop-ups' video slot while the game shows no rewarded videos: it keeps what its host sets, never shows
/// its button and never grants, so Get is the only claim, as with the video's remote switch off.
/// </summary>
public sealed class CPopUpVideoPlaceholder : Component, IPopUpRewardButton
{
    public string Placement { get; set; } = string.Empty;

    public AdvertisingButtonType AdvertisingButtonType { get; set; } = AdvertisingButtonType.None;

    public long Reward { get; private set; }

    public ReactiveProperty<bool> IsShowButton { get; } = new(false);

    public ReactiveCommand OnShowFullRewardVideo { get; } = new();

    public CUIRewardMultiplier RewardMultiplier { get; set; } = null!;

    /// <summary>The button's face, kept hidden.</summary>
    public SceneObject Button { get; set; } = null!;

    public void SetReward(long reward) => Reward = reward;
}

/// <summary>The offline-income window's video slot while the game shows no rewarded videos: hidden, never granting.</summary>
public sealed class COfflineIncomeVideoPlaceholder : Component, IOfflineIncomeRewardButton
{
    public string Placement { get; set; } = string.Empty;

    public long Reward { get; set; }

    public ReactiveCommand OnShowFullRewardVideo { get; } = new();

    public void Hide() { }
}

/// <summary>Says once per run that a kind of video button offers no videos.</summary>
internal static class NoVideoNotice
{
    private static readonly RuntimeLocal<HashSet<string>> s_told = new(static _ => new HashSet<string>(StringComparer.Ordinal));

    public static void Tell(GameRuntime runtime, string button, string what)
    {
        if (s_told.GetOrCreate(runtime).Add(button)) Kelvane.Modules.Utilities.Logger.KvxLog.Log($"[{button}]: rewarded videos are not offered; {what}");
    }
}

/// <summary>
/// The roulette's spin button while the game shows no rewarded videos: it passes its clicks, shows the free spins
/// left ("1 Free Spin", "3 Free Spins", else "Spin") and goes grey without them, since no video can pay a spin.
/// </summary>
public sealed class CRouletteVideoPlaceholder : Component, IRouletteRewardButton
{
    private IDisposable? _freeSpins;

    public Button Button { get; set; } = null!;

    public Label? Label { get; set; }

    public Observable<Unit> OnClick => Button.OnClick;

    /// <summary>Never fires: no video is offered.</summary>
    public ReactiveCommand ShowFullRewardVideo { get; } = new();

    public bool Interactable
    {
        get => Button.Interactable;
        set => Button.Interactable = value;
    }

    /// <summary>The caption for a count of free spins.</summary>
    public static string Caption(int freeSpins) =>
        freeSpins > 0 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", freeSpins, freeSpins == 1 ? "Free Spin" : "Free Spins") : "Spin";

    protected override void OnEnable()
    {
        NoVideoNotice.Tell(Runtime, "Roulette", "the spin button spends free spins only");
        if (M.Data is not { } data) return;
        _freeSpins = data.FreeSpin.Subscribe(this, static (spins, b) => b.Show(spins));
    }

    protected override void OnDisable()
    {
        _freeSpins?.Dispose();
        _freeSpins = null;
    }

    private void Show(int freeSpins)
    {
        if (Label != null) Label.Text = Caption(freeSpins);
        // With free spins left the dialog decides; without them only a video could spin, and there is none.
        if (freeSpins <= 0) Button.Interactable = false;
    }
}

/// <summary>A skins-shop card's video slot while the game shows no rewarded videos: grey, inert, never granting.</summary>
public sealed class CShopSkinVideoPlaceholder : Component, IShopSkinRewardButton
{
    public Button Button { get; set; } = null!;

    public CityType CurrencyType { get; private set; } = CityType.None;

    public int CountCurrency { get; private set; }

    public void SetCurrencyType(CityType type) => CurrencyType = type;

    public void SetCountCurrency(int count) => CountCurrency = count;

    public void SetActive(bool active)
    {
        SceneObject.SetActive(active);
        if (active) NoVideoNotice.Tell(Runtime, "ShopSkin", "the cards' video buttons stay grey");
    }

    protected override void Awake()
    {
        if (Button != null) Button.Interactable = false;
    }
}
