namespace Sawmill.Game.Sdk.Consent;

/// <summary>The record of one completed consent form, as the consent module keeps it for analytics.</summary>
public interface ICmpInfo;

/// <summary>The IAB TCF keys of the platform's shared preferences that analytics reads.</summary>
public static class ConsentKeys
{
    public const string GdprApplies = "IABTCF_gdprApplies";
}
