namespace Sawmill.Game.Sdk.Debugging;

/// <summary>One SDK package as the panel lists it.</summary>
public sealed class PackageInfo
{
    public const string SdkPrefix = "QuorventSDK.";

    public string Package { get; set; } = "";

    public string DisplayName { get; set; } = "";

    /// <summary>The display name without the SDK's prefix, wherever it stands.</summary>
    public string DebugName => DisplayName.Replace(SdkPrefix, "", StringComparison.Ordinal);

    public string Version { get; set; } = "";
}

/// <summary>
/// The packages of the SDK and their versions, from the settings asset "PackageData"; kept once read. Without the
/// asset the list is empty.
/// </summary>
public sealed class PackageData
{
    public const string AssetName = "PackageData";

    public List<PackageInfo> Packages { get; set; } = new();

    public static PackageData Instance => QuorventCore.Current.Asset<PackageData>(AssetName);

    public static bool DoesInstanceExist => QuorventCore.Current.AssetExists(AssetName);
}

/// <summary>The debug module's installer: it binds nothing, the panel being made on first use.</summary>
public sealed class DebugInstaller : AbstractServiceInstaller
{
    public override InstallerPriority Priority => InstallerPriority.Debug;

    protected override void Install()
    {
    }

    /// <summary>Adds the installer in debug builds; release builds have no debug module.</summary>
    public static void Configure()
    {
        if (QuorventCore.Current.IsDebugBuild) Quorvent.ServiceLocator.AddInstaller(new DebugInstaller());
    }
}
