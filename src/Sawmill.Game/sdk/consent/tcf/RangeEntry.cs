namespace Sawmill.Game.Sdk.Consent;

/// <summary>One publisher restriction: a purpose id, a restriction type and the vendors it applies to.</summary>
public sealed class RangeEntry
{
    public RangeEntry(int key, int type, IdRangeList ids)
    {
        Key = key;
        Type = type;
        Ids = ids;
    }

    public int Key { get; }

    public int Type { get; }

    public IdRangeList Ids { get; }
}
