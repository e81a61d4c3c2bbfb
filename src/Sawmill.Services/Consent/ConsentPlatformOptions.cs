namespace Sawmill.Services.Consent;

public sealed record ConsentPlatformOptions
{
    public const float DefaultLatencySeconds = 0.3f;

    /// <summary>The canvas order of the form when none is given: above the game's dialogs.</summary>
    public const int DefaultFormCanvasOrder = 800;

    public ConsentRegion Region { get; init; } = ConsentRegion.Eea;

    /// <summary>How long each answer takes, on the loop's unscaled clock.</summary>
    public float LatencySeconds { get; init; } = DefaultLatencySeconds;

    public ConsentFaults Faults { get; init; }

    public ConsentPreset Preset { get; init; } = ConsentPreset.Ask;

    /// <summary>The vendors the form tells of, and that a consent covers; ids 1 to 65535.</summary>
    public IReadOnlyCollection<int> VendorIds { get; init; } = [];

    public int FormCanvasOrder { get; init; } = DefaultFormCanvasOrder;
}
