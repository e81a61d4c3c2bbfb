using Sawmill.Game.Sdk.Consent;

namespace Sawmill.Game.Analytics.Sdk;

/// <summary>The analytics dispatcher of user events; the consent-form manager reports its forms through it.</summary>
public interface IAnalyticsUserService
{
    /// <summary>A consent form the player completed.</summary>
    void SendCmpClosed(ICmpInfo info);

    /// <summary>Just before a privacy-options form the game asked for is shown.</summary>
    void SendTryShowUpdateCmp(int formNumber);
}
