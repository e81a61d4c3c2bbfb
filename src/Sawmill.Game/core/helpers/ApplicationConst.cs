using Sawmill.Engine;
using Sawmill.Game.Startup;

namespace Kelvane.Drovanel.Utils.Const;

public static class ApplicationConst
{
    private const string StoreDetailsPage = "https://play.google.com/store/apps/details?id=";

    /// <summary>The application's page in the platform's store, fixed at first use.</summary>
    public static readonly string AndroidAppUrl =
        StoreDetailsPage + (GameRuntime.CurrentOrNull?.Platform.App.Identifier ?? GameApp.Identifier);
}
