namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>The user's A/B tests; it has no remote field, only <see cref="SetAbTestData"/> changes it.</summary>
[RemoteConfigData(IsPermanent: false)]
public sealed class AbTestData : AbstractRemoteData<AbTestData>
{
    public ABTest[] ABTests { get; private set; } = [];

    public int ActiveABTestsCount => ABTests.Length;

    public bool ActiveABTestsExist => ABTests.Length > 0;

    public override AbTestData GetInstance => this;

    /// <summary>Ignored when any test lacks a name or a group; listeners hear of every accepted call.</summary>
    public void SetAbTestData(ABTest[] tests)
    {
        if (tests.Any(t => t == null || string.IsNullOrEmpty(t.Name) || string.IsNullOrEmpty(t.Group))) return;
        ABTests = tests;
        UpdateNotify();
    }
}
