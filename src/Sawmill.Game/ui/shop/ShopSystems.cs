using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Systems;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Extensions;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Modules.Architecture;
using Ostrel.Core;
using Sawmill.Game.Foundation.Reactive;
using R3;
using Sawmill.Engine.Tweening;

namespace Kelvane.Drovanel.Shop;

/// <summary>The prices of the shop: Add and Merge go on past their tables, Upgrade and Income stop at the last row.</summary>
public static class ShopPrices
{
    /// <summary>The price of the purchase that raises <paramref name="type"/> from <paramref name="level"/>; null when the type has no price.</summary>
    public static long? Cost(GameConfig tables, ShopType type, int level) => type switch
    {
        ShopType.Add => ReadGameDataConfig.GetCostFormula(tables.Add, level),
        ShopType.Upgrade => ReadGameDataConfig.GetCost(tables.Upgrade, level),
        ShopType.Income => ReadGameDataConfig.GetCost(tables.Income, level),
        ShopType.Merge => ReadGameDataConfig.GetCostFormula(tables.Merge, level),
        _ => null,
    };

    /// <summary>More logs than the highest level plus one leave no room for another.</summary>
    public static bool IsAddFull(int top, int count) => count > top + 1;
}

/// <summary>
/// Prices every button, keeps it interactable while the money covers the price and the purchase has something to
/// do, and sells on a click.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUIShopBuy : OnComponentSystem<CUIShop>
{
    private MData? _data;
    private MConfig? _config;
    private MWorld? _world;

    protected override async Task OnSystemEnable()
    {
        _data = await Managers.ResolveAsync<MData>();
        _config = await Managers.ResolveAsync<MConfig>();
        _world = await Managers.ResolveAsync<MWorld>();
        _data?.MoneyData.Money.Subscribe(this, static (_, s) => s.RefreshAll()).AddTo(LifetimeDisposables);
        // A merge becomes possible or impossible with the logs on the table, whatever the money does.
        _world?.Sliced.ObserveCountChanged().Subscribe(this, static (_, s) => s.RefreshAll()).AddTo(LifetimeDisposables);
    }

    protected override void OnComponentRegistered(CUIShop shop)
    {
        if (_data == null || !_data.ButtonBuy.Data.TryGetValue(shop.Type, out var level)) return;
        UpdateCost(shop, level.Value);
        SetButtonInteractable(shop, _data.MoneyData.Money.Value);
        // Every click is taken: the shop buttons are not throttled.
        shop.Button.OnClick.Subscribe((this, shop), static (_, s) => s.Item1.OnClick(s.Item2)).AddTo(shop.LifetimeDisposables);
    }

    public void OnClick(CUIShop shop)
    {
        if (_data == null || !_data.ButtonBuy.Data.ContainsKey(shop.Type)) return;
        if (_data.MoneyData.Money.Value >= shop.Cost && CanAct(shop)) Buy(shop);
    }

    /// <summary>A purchase that would change nothing is not sold: a Merge needs two logs of a level below 30.</summary>
    private bool CanAct(CUIShop shop) =>
        shop.Type != ShopType.Merge || (_world != null && CSTableMergeSlicedObjects.FindMergePair(_world.Sliced) != null);

    private void Buy(CUIShop shop)
    {
        var data = _data!;
        shop.Button.Transform.PunchTransform();
        var cost = shop.Cost;
        var level = data.ButtonBuy.Data[shop.Type];
        UpdateCost(shop, level.Value + 1);
        // Its observers (table, saw, income, tutorial, ...) run inside this set, before the save and the debit.
        level.Value++;
        data.ButtonBuy.Save();
        data.MoneyData.Money.Value -= cost;
    }

    private void UpdateCost(CUIShop shop, int level)
    {
        if (_config?.GameConfig is not { } tables) return;
        if (ShopPrices.Cost(tables, shop.Type, level) is { } cost) shop.SetCost(cost);
    }

    private void SetButtonInteractable(CUIShop shop, long money)
    {
        if (shop.IsCanClick) shop.Button.Interactable = money >= shop.Cost && CanAct(shop);
    }

    private void RefreshAll()
    {
        if (_data == null) return;
        var money = _data.MoneyData.Money.Value;
        foreach (var shop in AffectedComponents) SetButtonInteractable(shop, money);
    }
}

/// <summary>The Add button shows the spawn level and turns to its maximum mark while the table has no room.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUIShopAdd : OnComponentSystem<CUIShop>
{
    private MWorld? _world;
    private MData? _data;
    private MConfig? _config;

    protected override async Task OnSystemEnable()
    {
        _world = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
        _config = await Managers.ResolveAsync<MConfig>();
    }

    protected override void OnComponentRegistered(CUIShop shop)
    {
        if (shop.Type != ShopType.Add || _data == null) return;
        var levels = _data.ButtonBuy.Data;
        levels[ShopType.Add].Skip(1).Subscribe((this, shop), static (_, s) => s.Item1.CheckAdd(s.Item2)).AddTo(shop.LifetimeDisposables);
        levels[ShopType.Merge].Skip(1).Subscribe((this, shop), static (_, s) => s.Item1.CheckAdd(s.Item2)).AddTo(shop.LifetimeDisposables);
        _data.TimberSpawnLevel
            .Subscribe(shop, static (level, s) => s.LevelText.Text = string.Format(UIConst.LEVEL_FORMAT, level))
            .AddTo(shop.LifetimeDisposables);
        SetInteractableAddButtonAtStartGame(shop);
    }

    private void SetInteractableAddButtonAtStartGame(CUIShop shop)
    {
        var stored = _data!.Progress.Data;
        var top = stored.Count > 0 ? stored.Keys.Max() : LowestAddLevel();
        var count = stored.Values.Sum();
        Apply(shop, top, count);
    }

    private int LowestAddLevel() => _config?.GameConfig is { Add.Count: > 0 } tables ? tables.Add.Keys.Min() : 1;

    private void CheckAdd(CUIShop shop)
    {
        var logs = _world?.Sliced;
        if (logs == null || logs.Count == 0) return;
        var top = 0;
        foreach (var log in logs) top = Math.Max(top, log.Level);
        Apply(shop, top, logs.Count);
    }

    private void Apply(CUIShop shop, int top, int count)
    {
        if (ShopPrices.IsAddFull(top, count)) shop.DisableButton();
        else shop.EnableButton(_data!.MoneyData.Money.Value);
    }
}

/// <summary>A shop button that shows its level and reaches its maximum at the last row of its table.</summary>
public abstract class LeveledShopSystem : OnComponentSystem<CUIShop>
{
    private MData? _data;
    private MConfig? _config;

    protected abstract ShopType ButtonType { get; }

    protected abstract Dictionary<int, GameData> TableOf(GameConfig tables);

    protected override async Task OnSystemEnable()
    {
        _data = await Managers.ResolveAsync<MData>();
        _config = await Managers.ResolveAsync<MConfig>();
    }

    protected override void OnComponentRegistered(CUIShop shop)
    {
        if (shop.Type == ButtonType && _data != null && _config?.GameConfig is { } tables)
            LeveledButton.Register(shop, _data.ButtonBuy.Data[ButtonType], TableOf(tables));
    }
}

/// <summary>The Income button's level and maximum.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUIShopIncome : LeveledShopSystem
{
    protected override ShopType ButtonType => ShopType.Income;

    protected override Dictionary<int, GameData> TableOf(GameConfig tables) => tables.Income;
}

/// <summary>The Upgrade button's level and maximum.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CUIShopUpgrade : LeveledShopSystem
{
    protected override ShopType ButtonType => ShopType.Upgrade;

    protected override Dictionary<int, GameData> TableOf(GameConfig tables) => tables.Upgrade;
}

internal static class LeveledButton
{
    /// <summary>Levels run from 1 to the table's row count; the last one is the maximum state.</summary>
    public static void Register(CUIShop shop, ReactiveProperty<int> level, Dictionary<int, GameData> table)
    {
        var rows = table.Count;
        shop.LevelText.Text = string.Format(UIConst.LEVEL_FORMAT, level.Value);
        shop.SetCost(ReadGameDataConfig.GetCost(table, level.Value));
        if (level.Value >= rows)
        {
            shop.DisableButton();
            return;
        }
        level.Skip(1).Subscribe((shop, rows), static (value, s) =>
        {
            s.shop.LevelText.Text = string.Format(UIConst.LEVEL_FORMAT, value);
            if (value >= s.rows) s.shop.DisableButton();
        }).AddTo(shop.LifetimeDisposables);
    }
}

/// <summary>The Merge button slides in while two logs on the table share a level below the limit.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUIShopMerge : OnComponentSystem<CUIShop>
{
    private MWorld? _world;
    private MData? _data;

    protected override async Task OnSystemEnable()
    {
        _world = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
    }

    protected override void OnComponentRegistered(CUIShop shop)
    {
        if (shop.Type != ShopType.Merge || _world == null || _data == null) return;
        _world.Sliced.ObserveAdd().Subscribe((this, shop), static (_, s) => s.Item1.CheckMerge(s.Item2)).AddTo(shop.LifetimeDisposables);
        _data.ButtonBuy.Data[ShopType.Merge].Skip(1).Subscribe(shop, static (_, s) => HideButton(s)).AddTo(shop.LifetimeDisposables);
        CheckMerge(shop);
    }

    private void CheckMerge(CUIShop shop)
    {
        if (CSTableMergeSlicedObjects.FindMergePair(_world!.Sliced) != null) ShowButton(shop);
        else HideButton(shop);
    }

    // A button with its own slide goes out past the edge of a wide window; -1000 clears only a portrait one.
    private static void ShowButton(CUIShop shop)
    {
        if (shop.SceneObject.GetComponent<LeftSlide>() is { } slide) slide.SlideIn(UIConst.MERGE_BUTTON_DURATION, Ease.OutCirc);
        else shop.Transform.TweenLocalMoveX(UIConst.SHOW_MERGE_BUTTON_DISTANCE, UIConst.MERGE_BUTTON_DURATION).SetEase(Ease.OutCirc);
    }

    private static void HideButton(CUIShop shop)
    {
        if (shop.SceneObject.GetComponent<LeftSlide>() is { } slide) slide.SlideOut(UIConst.MERGE_BUTTON_DURATION, Ease.InCirc);
        else shop.Transform.TweenLocalMoveX(UIConst.HIDE_MERGE_BUTTON_DISTANCE, UIConst.MERGE_BUTTON_DURATION).SetEase(Ease.InCirc);
    }
}

/// <summary>The income effect of the shop panel after each Income purchase.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUIShopMediator : OnComponentSystem<CUIShopMediator>
{
    private MData? _data;

    protected override async Task OnSystemEnable() => _data = await Managers.ResolveAsync<MData>();

    protected override void OnComponentRegistered(CUIShopMediator panel)
    {
        _data?.ButtonBuy.Data[ShopType.Income].Skip(1)
            .Subscribe(panel, static (_, p) => p.EnableBuyIncomeEffect())
            .AddTo(panel.LifetimeDisposables);
    }
}
