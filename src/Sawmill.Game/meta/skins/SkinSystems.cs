using System.Numerics;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Drovanel.Utils.ShopSkin;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.Tweening;

namespace Kelvane.Drovanel.Skins;

/// <summary>What the three skin systems share: keeping an object's model equal to the selected element.</summary>
public static class SkinApplication
{
    /// <summary>The element of the skin type the player has selected; none without a map or a selection.</summary>
    public static SkinElementType? Selected(IReadOnlyDictionary<SkinType, Dictionary<SkinElementType, SkinState>> skins, SkinType type)
    {
        if (!skins.TryGetValue(type, out var elements)) return null;
        foreach (var (element, state) in elements)
            if (state.State == SkinStateType.Used) return element;
        return null;
    }

    /// <summary>Swaps the changer's model once its selection differs from what it wears.</summary>
    public static void Subscribe<T>(SkinChanger<T> changer, MData data, Func<SkinElementType, Transform, T?> create) where T : SkinBase, ISkin<T>
    {
        data.ShopSkinData.Data
            .Subscribe((Changer: changer, Create: create), static (skins, s) =>
            {
                if (Selected(skins, s.Changer.SkinType) is not { } element || element == s.Changer.CurrentSkinElementType) return;
                // Without a template the worn model stays; the spawner has logged it.
                if (s.Create(element, s.Changer.Transform) is { } model) s.Changer.SwipeSkin(model, element);
            })
            .AddTo(changer.LifetimeDisposables);
    }
}

/// <summary>Base of the three skin systems: the managers they read.</summary>
public abstract class SkinChangerSystem<T> : OnComponentSystem<T> where T : SkinChangerBase
{
    protected MConfig? Config { get; private set; }

    protected MData? Data { get; private set; }

    protected MWorld? World { get; private set; }

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        Config = await Managers.ResolveAsync<MConfig>();
        Data = await Managers.ResolveAsync<MData>();
        World = await Managers.ResolveAsync<MWorld>();
    }

    /// <summary>The skin templates, or none (logged) when a manager is missing.</summary>
    protected SpawnSkin? Resolved()
    {
        if (Config?.Skin is { } spawn && Data != null && World != null) return spawn;
        KvxLog.LogError($"[{GetType().Name}]: a manager is missing; the skins keep their placed looks");
        return null;
    }
}

/// <summary>The truck wears its selected skin; the wheels turn as the full truck drives off.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class CSSkinTruck : SkinChangerSystem<CSkinTruck>
{
    public const float WheelTurnDegrees = 720f;
    public const float WheelTurnDuration = 0.5f;

    protected override void OnComponentRegistered(CSkinTruck skin)
    {
        if (Resolved() is not { } spawn) return;
        SkinApplication.Subscribe(skin, Data!, spawn.CreateTruck);
        var truck = skin.GetComponentInParent<ITruck>() ?? World!.Truck;
        var saw = World!.Saw;
        if (truck == null || saw == null)
        {
            KvxLog.LogError("[CSSkinTruck]: no truck or saw; the wheels stay still");
            return;
        }
        saw.CycleCompleted
            .Where(truck, static (_, t) => t.IsCanMove)
            .Subscribe(skin, static (_, s) => RotateWheels(s))
            .AddTo(skin.LifetimeDisposables);
    }

    private static void RotateWheels(CSkinTruck skin)
    {
        if (skin.CurrentSkin?.GetSkin() is not { } model) return;
        foreach (var wheel in model.Wheels)
        {
            if (!SceneObject.Alive(wheel.SceneObject)) continue;
            Tween.Sequence()
                .Append(wheel.TweenRotateAround(Vector3.UnitX, WheelTurnDegrees, WheelTurnDuration).SetEase(Ease.InBack))
                .Append(wheel.TweenRotateAround(Vector3.UnitX, WheelTurnDegrees, WheelTurnDuration).SetEase(Ease.OutBack));
        }
    }
}

/// <summary>The table wears its selected skin; the belt scrolls on with the logs.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class CSSkinTable : SkinChangerSystem<CSkinTable>
{
    /// <summary>How far the belt's texture moves along v (world units along X) at every move of the logs.</summary>
    public const float BeltStep = 0.8f;
    public const float BeltDuration = 0.2f;

    private Tween _belt;

    protected override void OnComponentRegistered(CSkinTable skin)
    {
        if (Resolved() is not { } spawn) return;
        SkinApplication.Subscribe(skin, Data!, spawn.CreateTable);
        if ((skin.GetComponent<ITable>() ?? World!.Table) is not { } table)
        {
            KvxLog.LogError("[CSSkinTable]: no table; the belt stays still");
            return;
        }
        table.MoveTransporter.Subscribe((System: this, Skin: skin), static (_, s) => s.System.MoveBelt(s.Skin)).AddTo(skin.LifetimeDisposables);
    }

    private void MoveBelt(CSkinTable skin)
    {
        if (skin.CurrentSkin?.GetSkin().Belt is not { } belt) return;
        // A move that finds the last one running finishes it first, so no step of the belt is lost.
        if (_belt.IsActive) _belt.Complete();
        var end = belt.TextureOffset + new Vector2(0f, BeltStep);
        _belt = Tween.To(belt, static m => m.TextureOffset, static (m, v) => m.TextureOffset = v, end, BeltDuration)
            .SetEase(Ease.OutBack)
            .SetTarget(belt)
            .OnComplete(() => belt.TextureOffset = Wrapped(belt.TextureOffset));
    }

    /// <summary>The offset with v brought back into [0, 1); the belt's stripes repeat every unit.</summary>
    public static Vector2 Wrapped(Vector2 offset) => new(offset.X, offset.Y - MathF.Floor(offset.Y));
}

/// <summary>The ground, road and props wear the selected environment.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class CSSkinEnvironment : SkinChangerSystem<CSkinEnvironment>
{
    protected override void OnComponentRegistered(CSkinEnvironment skin)
    {
        if (Resolved() is { } spawn) SkinApplication.Subscribe(skin, Data!, spawn.CreateEnvironment);
    }
}
