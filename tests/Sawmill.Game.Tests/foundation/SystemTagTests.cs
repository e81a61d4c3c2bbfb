/*
 * Starts the game up and checks the part tags by which partial hosts choose their systems. A
 * system without such a tag would be left out of those hosts, and one with two would belong to two
 * parts. The second test pins the selection used for the HUD by name, so a change of tag on one of
 * its systems shows up as a difference in the list.
 */
using Kelvane.Drovanel.HUD;
using Kelvane.Drovanel.Shop;
using Kelvane.Drovanel.Systems;
using Ostrel.Core;
using Sawmill.Game.Tests.Ui;

namespace Sawmill.Game.Tests.Foundation;

/// <summary>Hosts that run a part of the game pick its systems by tag, so every system must carry one.</summary>
public sealed class SystemTagTests
{
    [Fact]
    public void Every_system_the_game_registers_is_created_at_start_up_and_carries_one_part_tag()
    {
        using var host = new StartupHost();
        host.StepUntil(() => host.AppInitialized);
        // Keyed by exact type, so ToDictionary would throw if a system class had been created
        // twice.
        var created = SystemsContainer.Instance!.SceneObject.GetComponents<BaseSystem>().ToDictionary(s => s.GetType());

        // This check has to come first: a system that was not created would make the lookup in the
        // next line throw instead of being named.
        Assert.Empty(SystemCreationOrder.Game.Where(t => !created.ContainsKey(t)).Select(t => t.Name));
        // Only tags found in GameSystemTags.All count, so a system may carry further tags of its
        // own.
        Assert.Empty(SystemCreationOrder.Game.Where(t => created[t].Tags.Count(GameSystemTags.All.Contains) != 1).Select(t => t.Name));
    }

    [Fact]
    public void The_hud_systems_include_the_mediator_the_tutorial_and_the_city_widgets()
    {
        Type[] expected =
        [
            typeof(CSTutorial), typeof(CSTutorialMeta),
            typeof(CSUIBarManagement), typeof(CSUIBarUpdate), typeof(CSUIFlightMoneysAnimation), typeof(CSUIMoneyManagement),
            typeof(CSUIMoneyUpdate), typeof(CSUIProgressCalculate), typeof(CSUIMediator),
            typeof(CSUIBuildButtonCitySetInteractable), typeof(CSUICityEffect), typeof(CSUINotificationCity),
            typeof(CSUINotificationCityBounceWorldButton), typeof(CSUINotificationCityCheckCanBuild), typeof(CSUIProgressCityCalculate),
            typeof(CSUIShopAdd), typeof(CSUIShopBuy), typeof(CSUIShopIncome), typeof(CSUIShopMediator), typeof(CSUIShopMerge),
            typeof(CUIShopUpgrade),
        ];
        // Both sides are sorted by name, so the order of the expected list does not matter.
        Assert.Equal(expected.Select(t => t.Name).Order(), StartupHost.HudSystems.Select(t => t.Name).Order());
    }
}
