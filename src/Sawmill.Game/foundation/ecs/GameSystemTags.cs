namespace Ostrel.Core;

/// <summary>
/// The part of the game each system belongs to, given with <see cref="SystemTagsAttribute"/>. Every system in
/// <see cref="SystemCreationOrder.Game"/> carries exactly one, so hosts that run a part of the game pick its systems
/// by tag and a new system cannot drop out of them unnoticed.
/// </summary>
public static class GameSystemTags
{
    /// <summary>The production line: saw, gauge, logs, table, truck and their effects.</summary>
    public const string Line = "line";

    /// <summary>The cities and the map.</summary>
    public const string City = "city";

    /// <summary>The level flow: level-ups and the bonus level.</summary>
    public const string Flow = "flow";

    /// <summary>The interface over the line: HUD widgets and their mediator, the shop and the tutorial.</summary>
    public const string Hud = "hud";

    /// <summary>The meta features around the loop: reward pop-ups, gifts, daily tasks, the rate-us prompt, reminders
    /// and the new-day check.</summary>
    public const string Meta = "meta";

    /// <summary>The game's progression events.</summary>
    public const string Analytics = "analytics";

    /// <summary>Ads: the rewarded-video buttons and the placements that ask for ads.</summary>
    public const string Ads = "ads";

    public static IReadOnlyList<string> All { get; } = [Line, City, Flow, Hud, Meta, Analytics, Ads];
}
