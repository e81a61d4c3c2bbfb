using Kelvane.Drovanel;
using Kelvane.Drovanel.AppCore;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.Storage;
using Sawmill.Game.Content;

namespace Sawmill.Fixtures;

/// <summary>
/// Test-only: the whole game from its boot scene, with a stored player whose truck, table and surroundings wear one
/// set of skins, shown on the production line once it has settled.
/// </summary>
internal sealed class SkinsFixture(SkinElementType truck, SkinElementType table, SkinElementType environment, bool openShop = false)
    : StoredPlayerFixture<SkinsFixture.Director>
{
    private const int SettleFrames = 120;

    public override int MinimumFrames => 300;

    protected override void Configure(Director director) => director.OpenShop = openShop;

    protected override void Store(IPreferenceStore prefs)
    {
        prefs.SetInt(TutorConst.TutorialStageKey, 6);
        prefs.SetString(MoneyData.Key, "1250");
        // Enough fruit currency for the fruit truck, too little sushi for any sushi skin.
        prefs.SetString(BonusLevelData.Key, $$$"""{"{{{CityType.Fruit}}}":130,"{{{CityType.Sushi}}}":30}""");
        prefs.SetString(ShopSkinData.Key, $$$"""{"Truck":{{{Set(truck)}}},"Table":{{{Set(table)}}},"Environment":{{{Set(environment)}}}}""");
    }

    // Worn is state 2, owned 1.
    private static string Set(SkinElementType worn) =>
        worn == SkinElementType.None ? """{"None":{"State":2}}""" : $$$"""{"None":{"State":1},"{{{worn}}}":{"State":2}}""";

    internal sealed class Director : FixtureDirector
    {
        private int _settled;
        private string? _failure;

        public bool OpenShop { get; set; }

        public override string? Unfinished => _failure ?? (_settled < SettleFrames ? "the line did not settle" : null);

        protected override void Update()
        {
            if (!AppCore.AppInitialized || M.World?.Truck == null) return;
            if (_settled == 30 && OpenShop)
            {
                M.World.ShopSkinService.ShowShopSkinScreen.Execute(R3.Unit.Default);
                if (M.Gui?.GuiManager.Value?.TryGet<Kelvane.Drovanel.Skins.ShopSkinScreen>() == null) _failure = "the skins shop did not open";
            }
            _settled++;
        }
    }
}
