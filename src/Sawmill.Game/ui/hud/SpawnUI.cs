using System.Numerics;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Utils.Factory;
using Kelvane.Modules.Architecture.Pool;
using Kelvane.Modules.Utilities.Extensions;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;
using Sawmill.Game.Foundation;

namespace Kelvane.Drovanel.Configs;

/// <summary>
/// The templates of the HUD's short-lived pop-ups: the money pop-ups and the bar icon, spawned from the world pool
/// under a parent at a local position in canvas units, and given back with <see cref="MPool.Despawn(Component)"/>;
/// the stages of the city strip, cloned under the strip and destroyed with it; and the rows of the daily-task
/// dialog, cloned under its list.
/// </summary>
public sealed class SpawnUI : SpawnFactory
{
    private static readonly RuntimeLocal<SpawnUI> s_current = new();

    public CUIMoney? Money { get; set; }

    public CUIMoney? GoldMoney { get; set; }

    public Transform? Bar { get; set; }

    /// <summary>The first stage of a city's strip.</summary>
    public CUIProgressCityStage? Start { get; set; }

    /// <summary>The last stage of a strip of two or more.</summary>
    public CUIProgressCityStage? Finish { get; set; }

    public CUIProgressCityStage? Middle { get; set; }

    /// <summary>A row of the daily-task dialog.</summary>
    public CUIDailyTaskScreenElement? DailyTaskElement { get; set; }

    /// <summary>The factory of the calling thread's runtime; set by the game scene.</summary>
    public static SpawnUI? Current => s_current.Current;

    public static void Use(GameRuntime runtime, SpawnUI factory) => s_current.Set(runtime, factory);

    public CUIMoney? CreateMoney(MPool pool, Vector3 localPosition, Transform parent) => SpawnMoney(pool, Money, localPosition, parent);

    public CUIMoney? CreateGoldMoney(MPool pool, Vector3 localPosition, Transform parent) => SpawnMoney(pool, GoldMoney, localPosition, parent);

    public Transform? CreateBar(MPool pool, Vector3 localPosition, Transform parent)
    {
        if (Bar == null) return Missing<Transform>(nameof(Bar));
        return pool.Spawn(Bar, parent, localPosition, Quaternion.Identity);
    }

    public CUIProgressCityStage? CreateStartStage(Transform parent) => CreateStage(Start, nameof(Start), parent);

    public CUIProgressCityStage? CreateFinishStage(Transform parent) => CreateStage(Finish, nameof(Finish), parent);

    public CUIProgressCityStage? CreateMiddleStage(Transform parent) => CreateStage(Middle, nameof(Middle), parent);

    public CUIDailyTaskScreenElement? CreateDailyTaskScreenElement(Transform parent)
    {
        if (DailyTaskElement == null) return Missing<CUIDailyTaskScreenElement>("daily-task row");
        return DailyTaskElement.SceneObject.InstantiateInParent<CUIDailyTaskScreenElement>(parent);
    }

    private static CUIProgressCityStage? CreateStage(CUIProgressCityStage? template, string what, Transform parent)
    {
        if (template == null) return Missing<CUIProgressCityStage>(what + " stage");
        return template.SceneObject.InstantiateInParent<CUIProgressCityStage>(parent);
    }

    private static CUIMoney? SpawnMoney(MPool pool, CUIMoney? template, Vector3 localPosition, Transform parent)
    {
        if (template == null) return Missing<CUIMoney>(nameof(Money));
        return pool.Spawn(template.Transform, parent, localPosition, Quaternion.Identity).GetComponent<CUIMoney>();
    }

    private static T? Missing<T>(string what) where T : class
    {
        KvxLog.LogError($"[SpawnUI]: no {what} template is set");
        return null;
    }
}
