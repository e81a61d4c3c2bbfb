namespace Sawmill.Game.Sdk.Consent;

/// <summary>One flag per bit. The typed read is a copy; the stored list is what a field read returns.</summary>
public abstract class AbstractEncodableBitfield : AbstractEncodableBitStringDataType<List<bool>>
{
    protected AbstractEncodableBitfield(List<bool> value) : base(value)
    {
    }

    public override List<bool> GetValue() => new(Current);

    protected override List<bool> Read(BitString bits)
    {
        var flags = new List<bool>(bits.Length);
        for (var i = 0; i < bits.Length; i++) flags.Add(bits[i]);
        return flags;
    }
}

/// <summary>A bit field of a fixed number of flags.</summary>
public sealed class EncodableFixedBitfield : AbstractEncodableBitfield
{
    private readonly int _count;

    public EncodableFixedBitfield(int count) : base(new List<bool>(new bool[count]))
    {
        _count = count;
    }

    protected override int TakenLength(BitString bitString, int fromIndex) => _count;
}

/// <summary>A bit field whose length is whatever another field currently holds.</summary>
public sealed class EncodableFlexibleBitfield : AbstractEncodableBitfield
{
    private readonly Func<int> _length;

    public EncodableFlexibleBitfield(Func<int> length) : base([])
    {
        _length = length;
    }

    protected override int TakenLength(BitString bitString, int fromIndex) => _length();
}
