/*
 * Holds the event filters of the analytics backends in a state object owned by the current SDK
 * core. Each property reads its slot from that state, and each setter passes through Announce,
 * which logs the change before the value is stored. Because the state is looked up on every
 * access, nothing here outlives the core it belongs to.
 */
using Sawmill.Game.Sdk;

namespace Sawmill.Game.Analytics.Sdk;

/// <summary>
/// One event filter per analytics backend, read by each backend before it sends. An empty slot blocks nothing.
/// The slots belong to the running SDK, so every start of it begins with empty ones.
/// </summary>
public static class AnalyticsFilter
{
    public static IEventFilter? ZentricsFilter
    {
        get => Slots.Zentrics;
        set => Slots.Zentrics = Announce("Zentrics", value);
    }

    public static IEventFilter? AppMetricaAnalyticsFilter
    {
        get => Slots.AppMetrica;
        set => Slots.AppMetrica = Announce("AppMetrica", value);
    }

    public static IEventFilter? GameAnalyticsFilter
    {
        get => Slots.GameAnalytics;
        set => Slots.GameAnalytics = Announce("GameAnalytics", value);
    }

    public static IEventFilter? FacebookAnalyticsFilter
    {
        get => Slots.Facebook;
        set => Slots.Facebook = Announce("Facebook", value);
    }

    public static IEventFilter? FirebaseAnalyticsFilter
    {
        get => Slots.Firebase;
        set => Slots.Firebase = Announce("Firebase", value);
    }

    public static IEventFilter? AppsFlyerAnalyticsFilter
    {
        get => Slots.AppsFlyer;
        set => Slots.AppsFlyer = Announce("AppsFlyer", value);
    }

    /// <summary>
    /// Not cached in a static field: a kept reference would go on pointing to the slots of an
    /// earlier core.
    /// </summary>
    private static FilterSlots Slots => QuorventCore.Current.State<FilterSlots>();

    /// <summary>
    /// Returns the filter unchanged so that a setter can log and store in one expression. Null is
    /// stored too, which clears the slot after a warning. Blocked events "a" and "b" are logged as
    /// "with events: a; b;".
    /// </summary>
    private static IEventFilter? Announce(string name, IEventFilter? filter)
    {
        if (filter == null)
        {
            Quorvent.Logger.LogWarning("Set empty filter for " + name + ", check for proper json format of filter");
        }
        else
        {
            Quorvent.Logger.LogInfo("Set filter for " + name + " with events:" + string.Concat(filter.GetBlockedEvents().Select(e => " " + e + ";")));
        }
        return filter;
    }

    private sealed class FilterSlots
    {
        public IEventFilter? Zentrics;
        public IEventFilter? AppMetrica;
        public IEventFilter? GameAnalytics;
        public IEventFilter? Facebook;
        public IEventFilter? Firebase;
        public IEventFilter? AppsFlyer;
    }
}
