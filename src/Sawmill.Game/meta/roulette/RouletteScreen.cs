using System.Globalization;
using System.Numerics;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Meta;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Roulette;

/// <summary>Builds one sector of the wheel from its type's template.</summary>
public sealed class BuildWeightedItem
{
    private string? _prefab;
    private Transform? _root;
    private RouletteRewardType _type;
    private float _fill;
    private float _angle;
    private float _weight;
    private float _iconSize;
    private float _iconDistance;

    public BuildWeightedItem SetPrefab(string? prefab) { _prefab = prefab; return this; }
    public BuildWeightedItem SetRoot(Transform root) { _root = root; return this; }
    public BuildWeightedItem SetType(RouletteRewardType type) { _type = type; return this; }
    public BuildWeightedItem SetFill(float fill) { _fill = fill; return this; }
    public BuildWeightedItem SetAngle(float angle) { _angle = angle; return this; }
    public BuildWeightedItem SetWeight(float weight) { _weight = weight; return this; }
    public BuildWeightedItem SetIconSize(float size) { _iconSize = size; return this; }
    public BuildWeightedItem SetIconDistance(float distance) { _iconDistance = distance; return this; }

    /// <summary>The sector and its weight; none when the template is missing or is no sector.</summary>
    public WeightedRandom<CUIWeightedItem>.ItemContainer? Build(GameRuntime runtime)
    {
        if (_prefab == null || _root == null) return null;
        var sector = runtime.Templates.Instantiate(_prefab, _root)?.GetComponent<CUIWeightedItem>();
        if (sector == null)
        {
            KvxLog.LogError($"[BuildWeightedItem]: the template {_prefab} is no roulette sector; {_type} is left out");
            return null;
        }
        sector.Image.FillAmount = _fill;
        sector.SetAngle(_angle);
        sector.SetRouletteRewardType(_type);
        sector.Icon.SizeDelta = new Vector2(_iconSize, _iconSize);
        var (position, rotation) = RouletteAngles.IconPlace(_angle, _iconDistance);
        sector.Icon.AnchoredPosition = position;
        sector.Icon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation * (MathF.PI / 180f));
        return new WeightedRandom<CUIWeightedItem>.ItemContainer(sector, _weight);
    }
}

/// <summary>
/// The prize roulette's dialog. A spin draws first and spends a free spin only once a sector was drawn; clicks of
/// the spin button count while free spins are left, all of one frame as one; a watched video spins without
/// spending. While the wheel turns the dialog cannot be closed, by its cross, the blocker or the back key.
/// </summary>
public sealed class RouletteScreen : GuiController
{
    private readonly WeightedRandom<CUIWeightedItem> _weightedRandom = new();
    private MConfig? _config;
    private MData? _data;
    private bool _clickQueued;

    /// <summary>The dialog's backdrop; it catches touches only while the wheel turns.</summary>
    public Image Background { get; set; } = null!;

    /// <summary>The spin button; a placeholder until rewarded videos exist.</summary>
    public IRouletteRewardButton AdvertisingRouletteButton { get; set; } = null!;

    public CUIRoulette Roulette { get; set; } = null!;

    public Button CloseButton { get; set; } = null!;

    public override async Task Init()
    {
        await base.Init();
        _config = await Managers.ResolveAsync<MConfig>();
        _data = await Managers.ResolveAsync<MData>();
        if (_config?.RouletteScreenConfig == null || _config.RemoteConfig == null || _data == null)
        {
            KvxLog.LogError("[RouletteScreen]: a manager or the roulette's configuration is missing; the wheel stays empty");
            return;
        }
        _clickQueued = false;
        MetaButtons.OnClick(CloseButton, this, static s => s.CloseUnlessSpinning()).AddTo(ButtonBindings);
        AdvertisingRouletteButton.OnClick
            .Where(_data, static (_, d) => d.FreeSpin.Value > 0)
            .Subscribe(this, static (_, s) => s.QueueClick())
            .AddTo(ButtonBindings);
        AdvertisingRouletteButton.ShowFullRewardVideo.Subscribe(this, static (_, s) => s.SpinRoulette()).AddTo(ButtonBindings);
        Roulette.IsSpin.Subscribe(this, static (spin, s) => s.SetInteractableScreenWhenSpinRoulette(spin)).AddTo(LifetimeDisposables);
        _data.FreeSpin.Subscribe(this, static (_, s) => s.SetInteractableScreenWhenSpinRoulette(s.Roulette.IsSpin.Value)).AddTo(LifetimeDisposables);
        _data.ShopSkinData.Data.Subscribe(this, static (_, s) => s.CreateRouletteDependingOnStage(s.HasRouletteSpecialSkin())).AddTo(LifetimeDisposables);
    }

    public override void Dispose()
    {
        base.Dispose();
        DisposeRouletteWeightedItems();
    }

    /// <summary>Draws <paramref name="count"/> times on the current wheel and logs how often each type came; nothing is spent or granted.</summary>
    public void TestRouletteSpin(int count)
    {
        var counts = new List<(RouletteRewardType Type, int Count)>();
        for (var i = 0; i < count; i++)
        {
            if (_weightedRandom.GetRandomWeightedItems(Roulette.WeightedItems, Runtime.Random) is not { } sector) continue;
            var at = counts.FindIndex(c => c.Type == sector.RouletteRewardType);
            if (at < 0) counts.Add((sector.RouletteRewardType, 1));
            else counts[at] = (counts[at].Type, counts[at].Count + 1);
        }
        foreach (var (type, n) in counts) KvxLog.Log(string.Format(CultureInfo.InvariantCulture, "{0} = {1}", type, n), DebugColor.Yellow);
    }

    /// <summary>A spin: the draw first, the free spin spent only when a sector was drawn.</summary>
    public void SpinRoulette()
    {
        if (_data == null || Roulette.IsSpin.Value) return;
        if (GetWeightedItem() is not { } sector)
        {
            KvxLog.LogError("[RouletteScreen]: nothing was drawn; no spin, and the free spin is kept");
            return;
        }
        if (_data.FreeSpin.Value >= 1) _data.FreeSpin.Value -= 1;
        Roulette.Spin.Execute(sector);
    }

    /// <summary>The roulette's truck from the configured spin on until owned, else a weighted draw.</summary>
    public CUIWeightedItem? GetWeightedItem()
    {
        var remote = _config?.RemoteConfig?.RouletteFirebaseConfig;
        if (_data != null && remote != null
            && RouletteDrawRules.IsTimeGetSpecialSkin(_data.CountSpin.Value, remote.NumberSpinBeforeDropSkin, HasRouletteSpecialSkin()))
        {
            foreach (var item in Roulette.WeightedItems)
                if (item.Item.RouletteRewardType == RouletteRewardType.SpecialSkin) return item.Item;
        }
        return _weightedRandom.GetRandomWeightedItems(Roulette.WeightedItems, Runtime.Random);
    }

    private void QueueClick()
    {
        // Every click of a frame counts once, handled when the frame ends.
        if (_clickQueued) return;
        _clickQueued = true;
        SpinAtEndOfFrame().Forget("a roulette spin");
    }

    private async Task SpinAtEndOfFrame()
    {
        await Frames.EndOfFrame();
        _clickQueued = false;
        if (IsClosing || !SceneObject.ActiveInHierarchy) return;
        SpinRoulette();
    }

    private void CloseUnlessSpinning()
    {
        if (!Roulette.IsSpin.Value) Close();
    }

    private void SetInteractableScreenWhenSpinRoulette(bool isSpin)
    {
        Background.RaycastTarget = isSpin;
        IsModal = isSpin;
        CloseButton.Interactable = !isSpin;
        if ((_data?.FreeSpin.Value ?? 0) > 0 || isSpin) AdvertisingRouletteButton.Interactable = !isSpin;
    }

    private bool HasRouletteSpecialSkin() => _data?.ShopSkinData.HasSkin(SkinType.Truck, SkinElementType.RouletteSpecial) == true;

    private void CreateRouletteDependingOnStage(bool isGetSkin)
    {
        if (_config?.RouletteScreenConfig is not { } config) return;
        DisposeRouletteWeightedItems();
        InitRouletteWeightedItems(config, isGetSkin ? config.StageWithoutSkin : config.StageWithSkin);
    }

    // Sectors are made from the last stage entry down, so the first entry is drawn on top over the slice from 0.
    private void InitRouletteWeightedItems(RouletteScreenConfig config, IReadOnlyList<RouletteRewardType> stages)
    {
        var n = stages.Count;
        var items = new List<WeightedRandom<CUIWeightedItem>.ItemContainer>(n);
        var remote = _config!.RemoteConfig!.RouletteFirebaseConfig;
        for (var i = n - 1; i >= 0; i--)
        {
            var type = stages[i];
            var built = new BuildWeightedItem()
                .SetPrefab(config.GetPrefab(type))
                .SetRoot(Roulette.SpinTransform)
                .SetType(type)
                .SetFill(1f / n * (i + 1))
                .SetAngle(RouletteAngles.SectorAngle(i, n))
                .SetWeight(remote.GetWeight(type))
                .SetIconSize(config.SizeIcon)
                .SetIconDistance(config.DistanceIcon)
                .Build(Runtime);
            if (built is not { } item) continue;
            if (type == RouletteRewardType.BonusLevelCurrency) SetBonusLevelCurrencyReward(item.Item, config);
            items.Add(item);
        }
        Roulette.WeightedItems = items;
    }

    // The city of a currency sector: one of the player's cities the wheel may pay, at random; none keeps Gold.
    private void SetBonusLevelCurrencyReward(CUIWeightedItem sector, RouletteScreenConfig config)
    {
        if (_data == null) return;
        var candidates = new List<CityType>();
        foreach (var city in _data.CityData.Data.Keys)
            if (config.BonusLevelCurrencyType.Contains(city)) candidates.Add(city);
        if (candidates.Count == 0) return;
        sector.SetCityType(candidates[Runtime.Random.Range(0, candidates.Count)]);
    }

    private void DisposeRouletteWeightedItems()
    {
        if (!Alive(Roulette)) return;
        foreach (var item in Roulette.WeightedItems)
        {
            if (!Alive(item.Item)) continue;
            item.Item.SceneObject.SetActive(false);
            SceneObject.Destroy(item.Item.SceneObject);
        }
        Roulette.WeightedItems = new();
    }
}
