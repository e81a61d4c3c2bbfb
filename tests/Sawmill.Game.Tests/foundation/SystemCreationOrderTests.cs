/*
 * Guards the hand-kept list of systems that start-up creates. One test finds the marked system
 * classes by reflection and compares them with the list, so adding or removing such a class
 * without updating the list fails here. The other checks what the container accepts as a creation
 * order.
 */
using Ostrel.Core;

namespace Sawmill.Game.Tests.Foundation;

public sealed class SystemCreationOrderTests
{
    [Fact]
    public void The_creation_order_lists_exactly_the_automatically_registered_systems_of_the_game()
    {
        var marked = typeof(SystemCreationOrder).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && t.IsSubclassOf(typeof(BaseSystem)))
            .Where(t => t.IsDefined(typeof(RegisterAutomaticallyAttribute), inherit: true))
            .ToHashSet();

        // The comparison below uses sets, which would hide a system listed twice, so duplicates
        // are ruled out first.
        Assert.Equal(SystemCreationOrder.Game.Count, SystemCreationOrder.Game.Distinct().Count());
        Assert.Equal(marked, SystemCreationOrder.Game.ToHashSet());
    }

    [Fact]
    public void Only_concrete_system_classes_can_be_listed()
    {
        using var host = new FrameworkHost();
        var container = SystemsContainer.Instance!;

        Assert.Throws<ArgumentException>(() => container.CreationOrder = [typeof(SysA), typeof(CFirst)]);
        Assert.Throws<ArgumentException>(() => container.CreationOrder = [typeof(TracedSystem)]);
        // A rejected list must leave the earlier order in place, even when it began with a valid
        // entry such as SysA.
        Assert.Same(SystemCreationOrder.Game, container.CreationOrder);
    }
}
