using Sawmill.Services.Consent;

namespace Sawmill.Game.Sdk.Consent;

/// <summary>The record of one completed consent form, for analytics.</summary>
public interface ICmpInfo
{
    string? TcfString { get; }

    string? AdditionalConsents { get; }

    /// <summary>The form's number: 1 for the first form the player ever completed.</summary>
    int Num { get; }

    /// <summary>Seconds the form was up.</summary>
    float Time { get; }
}

public sealed class CmpInfo : ICmpInfo
{
    private readonly float _realtimeSinceStartup;

    /// <param name="num">The number the form will carry.</param>
    public CmpInfo(int num)
    {
        _realtimeSinceStartup = (float)QuorventCore.Current.RealtimeSinceStartup;
        Num = num;
    }

    public string? TcfString { get; private set; }

    public string? AdditionalConsents { get; private set; }

    public int Num { get; }

    public float Time { get; private set; }

    /// <summary>Reads the stored TC string and additional consents, and the time since the record was made.</summary>
    public void Update()
    {
        var appUtility = Quorvent.ServiceLocator.Resolve<AppUtility>();
        if (appUtility != null)
        {
            TcfString = appUtility.GetCachedStringValue(ConsentKeys.TcString);
            AdditionalConsents = appUtility.GetCachedStringValue(ConsentKeys.AdditionalConsent);
        }
        Time = (float)QuorventCore.Current.RealtimeSinceStartup - _realtimeSinceStartup;
    }
}
