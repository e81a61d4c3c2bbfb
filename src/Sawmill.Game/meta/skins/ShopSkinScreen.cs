using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Meta;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Skins;

/// <summary>One card of the shop: a skin of one object, its price, and what each state shows.</summary>
public sealed class CUIShopSkinElement : Component
{
    public Button Button { get; set; } = null!;

    /// <summary>The video button, shown while the skin is not affordable; a grey placeholder until rewarded videos exist.</summary>
    public IShopSkinRewardButton? VideoButton { get; set; }

    public Label? PriceText { get; set; }

    /// <summary>Shown on a sold skin that can be bought now, where the video button would be.</summary>
    public SceneObject? BuyCaption { get; set; }

    /// <summary>Objects shown in each state; a placeholder card has none.</summary>
    public SceneObject[] NotPurchased { get; set; } = [];

    public SceneObject[] Owned { get; set; } = [];

    public SceneObject[] Used { get; set; } = [];

    public SkinType SkinType { get; set; }

    public SkinElementType SkinElementType { get; set; }

    public SkinConfig Config { get; set; }

    public SkinStateType SkinState { get; private set; }

    /// <summary>Shows the state and the purse: the state's objects, the button, the video and the price.</summary>
    public void Show(SkinStateType state, int held, bool affordable)
    {
        SkinState = state;
        if (SkinElementType == SkinElementType.ComingSoon) return;
        foreach (var o in NotPurchased) o.SetActive(state == SkinStateType.NotPurchased);
        foreach (var o in Owned) o.SetActive(state == SkinStateType.Buy);
        foreach (var o in Used) o.SetActive(state == SkinStateType.Used);
        var (interactable, video) = ShopSkinRules.Button(SkinElementType, state, affordable);
        Button.Interactable = interactable;
        VideoButton?.SetActive(video);
        BuyCaption?.SetActive(!video);
        if (PriceText != null && ShopSkinRules.IsSold(SkinElementType)) PriceText.Text = ShopSkinRules.PriceText(held, Config.Price);
    }
}

/// <summary>
/// The skins shop: a tab per object and a card per skin, over the lower part of the screen so the line shows
/// above it. The game screen's HUD is hidden while it is open.
/// </summary>
public sealed class ShopSkinScreen : GuiController
{
    private readonly List<CUIShopSkinElement> _elements = new();
    private MWorld? _world;
    private MData? _data;
    private MConfig? _config;
    private MGui? _gui;
    private readonly CompositeDisposable _watch = new();

    public Button CloseButton { get; set; } = null!;

    /// <summary>The parent of the cards.</summary>
    public RectTransform Content { get; set; } = null!;

    /// <summary>Scrolls the cards sideways when they do not fit their strip.</summary>
    public ScrollView? Scroll { get; set; }

    public Button[] TabButtons { get; set; } = [];

    public Image[] TabImages { get; set; } = [];

    /// <summary>The object of each tab, in the tabs' order.</summary>
    public SkinType[] TabTypes { get; set; } = [];

    public IReadOnlyList<CUIShopSkinElement> Elements => _elements;

    public SkinType CurrentType { get; private set; }

    public override async Task Init()
    {
        await base.Init();
        _world = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
        _config = await Managers.ResolveAsync<MConfig>();
        _gui = await Managers.ResolveAsync<MGui>();
        if (_world == null || _data == null || _config?.ShopSkinConfig == null)
        {
            KvxLog.LogError("[ShopSkinScreen]: a manager or the shop's configuration is missing; the shop stays empty");
            return;
        }
        MetaButtons.OnClick(CloseButton, this, static s => s.Close()).AddTo(ButtonBindings);
        for (var i = 0; i < TabButtons.Length; i++)
        {
            var type = TabTypes[i];
            TabButtons[i].OnClick.Subscribe((Screen: this, Type: type), static (_, s) => s.Screen.BuildElements(s.Type)).AddTo(ButtonBindings);
        }
        SetGameScreenAlpha(0f);
        BuildElements(_config.ShopSkinConfig.FirstType);
        _watch.Clear();
        _data.ShopSkinData.Data.Subscribe(this, static (_, s) => s.Refresh()).AddTo(_watch);
        _data.BonusLevelData.Data.Subscribe(this, static (_, s) => s.Refresh()).AddTo(_watch);
    }

    public override void Close()
    {
        base.Close();
        _watch.Clear();
        _world?.ShopSkinService.HideShopSkinScreen.Execute(Unit.Default);
        SetGameScreenAlpha(1f);
    }

    public override void Dispose()
    {
        base.Dispose();
        _watch.Clear();
        RemoveElements();
    }

    /// <summary>The cards of one object, in the configured order; the roulette's skin only while the roulette is on.</summary>
    public void BuildElements(SkinType type)
    {
        if (_config?.ShopSkinConfig is not { } shop) return;
        RemoveElements();
        CurrentType = type;
        for (var i = 0; i < TabImages.Length; i++) TabImages[i].Color = TabTypes[i] == type ? shop.Activate : shop.Deactivate;
        foreach (var element in shop.ElementsOrder)
        {
            if (!shop.HasElement(type, element)) continue;
            if (element == SkinElementType.RouletteSpecial && _world?.RouletteService.IsAvailable.Value != true
                && _data?.ShopSkinData.HasSkin(type, element) != true) continue;
            var card = global::Kelvane.Drovanel.Content.ShopSkinTemplates.Card(Content, type, element);
            card.SkinType = type;
            card.SkinElementType = element;
            card.Config = shop.GetElement(type, element);
            card.VideoButton?.SetCurrencyType(card.Config.TypeCurrency);
            card.VideoButton?.SetCountCurrency(shop.AdsCurrency);
            if (element != SkinElementType.ComingSoon)
                card.Button.OnClick.Subscribe((Screen: this, Card: card), static (_, s) => s.Screen.OnCardClicked(s.Card)).AddTo(ButtonBindings);
            _elements.Add(card);
        }
        // The row is as wide as its cards, and never narrower than its strip, where fewer cards sit centred.
        var strip = Scroll != null ? ((RectTransform)Scroll.Transform).SizeDelta.X : Content.SizeDelta.X;
        Content.SizeDelta = new System.Numerics.Vector2(MathF.Max(strip, global::Kelvane.Drovanel.Content.ShopSkinTemplates.RowWidth(_elements.Count)), Content.SizeDelta.Y);
        Scroll?.StopMovement();
        Content.AnchoredPosition = new System.Numerics.Vector2(0f, Content.AnchoredPosition.Y);
        Refresh();
    }

    private void OnCardClicked(CUIShopSkinElement card)
    {
        if (_data == null || _world == null) return;
        ShopSkinRules.Click(_data, _world.ShopSkinService, _world.RouletteService, card.SkinType, card.SkinElementType, card.Config);
    }

    private void Refresh()
    {
        if (_data == null) return;
        foreach (var card in _elements)
        {
            if (!Alive(card)) continue;
            var held = _data.BonusLevelData.GetCurrency(card.Config.TypeCurrency);
            card.Show(_data.ShopSkinData.GetSkinState(card.SkinType, card.SkinElementType), held,
                _data.BonusLevelData.CanBuy(card.Config.TypeCurrency, card.Config.Price));
        }
    }

    private void RemoveElements()
    {
        foreach (var card in _elements)
        {
            if (!Alive(card)) continue;
            card.SceneObject.SetActive(false);
            SceneObject.Destroy(card.SceneObject);
        }
        _elements.Clear();
    }

    private void SetGameScreenAlpha(float alpha)
    {
        if (_gui?.GuiManager.Value?.TryGet<GameScreen>() is { } game) game.CanvasGroup.Alpha = alpha;
    }
}
