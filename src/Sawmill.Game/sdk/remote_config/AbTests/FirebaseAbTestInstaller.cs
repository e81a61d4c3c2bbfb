/*
 * Builds the A/B test list from pairs of remote keys that share an id. The base class calls
 * UpdateABTestData on status changes; it collects the keys by prefix, and Pair joins names to
 * groups and reads their texts. The result replaces the list in AbTestData, which notifies its
 * listeners. Default values or a failed key request store an empty list instead.
 */
using Sawmill.Services.RemoteConfig;

namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>Reads the A/B tests from the keys "AbTestName" and "AbTestGroup" followed by a test id.</summary>
public sealed class FirebaseAbTestInstaller : AbTestInstallerBase
{
    public const string AbTestNamePrefix = "AbTestName";
    public const string AbTestGroupPrefix = "AbTestGroup";
    public const string LogLabel = "[RemoteConfig] [Firebase]";

    protected override void UpdateABTestData()
    {
        var record = ServiceLocator.Resolve<AbTestData>();
        var remoteConfig = ServiceLocator.Resolve<IRemoteConfig>();
        if (record == null || remoteConfig == null) return;

        // With only defaults in force the list is emptied before the backend is asked for keys.
        if (remoteConfig.Status == RemoteConfigStatus.Defaults)
        {
            record.SetAbTestData([]);
            return;
        }

        var logger = Quorvent.Logger;
        logger.LogInfo(LogLabel + " Ab test check");

        IReadOnlyCollection<string> nameKeys, groupKeys;
        try
        {
            // A missing service and one of another type both end up null after the cast, so both
            // take the quieter, info-level path below.
            var service = ServiceLocator.Resolve<IRemoteConfigService>() as FirebaseRemoteConfigService
                ?? throw new CloudServiceNotAvailableException("No remote configuration backend is bound.");
            nameKeys = service.GetKeysByPrefix(AbTestNamePrefix);
            groupKeys = service.GetKeysByPrefix(AbTestGroupPrefix);
        }
        catch (CloudServiceNotAvailableException ex)
        {
            logger.LogInfo($"{LogLabel} No AB test name/group detected : {ex}");
            record.SetAbTestData([]);
            return;
        }
        catch (Exception ex)
        {
            logger.LogError($"{LogLabel} Error occurs during name/group request {ex}");
            record.SetAbTestData([]);
            return;
        }

        record.SetAbTestData(Pair(nameKeys, groupKeys, remoteConfig.GetString, logger));
    }

    /// <summary>Tests made of a name and a group with the same id; ids with only one of them are skipped.</summary>
    internal static ABTest[] Pair(IEnumerable<string> nameKeys, IEnumerable<string> groupKeys, Func<string, string> read, ILogger logger)
    {
        // The id is what follows the prefix: "AbTestName7" has id "7". ToDictionary throws on a
        // repeated id, so the keys passed in must be distinct.
        var names = nameKeys.ToDictionary(key => key[AbTestNamePrefix.Length..], read, StringComparer.Ordinal);
        var groups = groupKeys.ToDictionary(key => key[AbTestGroupPrefix.Length..], read, StringComparer.Ordinal);
        // Ids with a name come first, then those with only a group. Names 1 and 2 with groups 2
        // and 3 give ids 1, 2, 3, of which only 2 can become a test.
        var ids = new List<string>(names.Keys);
        ids.AddRange(groups.Keys.Where(id => !names.ContainsKey(id)));

        var tests = new List<ABTest>();
        foreach (var id in ids)
        {
            if (!names.TryGetValue(id, out var name) || !groups.TryGetValue(id, out var group)) continue;
            // Incomplete tests are dropped here because SetAbTestData rejects the whole array when
            // a single entry lacks a name or group.
            if (string.IsNullOrEmpty(name)) logger.LogWarning($"{LogLabel} Test name for id {id} is null or empty");
            else if (string.IsNullOrEmpty(group)) logger.LogWarning($"{LogLabel} Test group for id {id} is null or empty");
            else tests.Add(new ABTest(name, group));
        }
        return tests.ToArray();
    }
}
