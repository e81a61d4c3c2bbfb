namespace Sawmill.Game.Sdk.Consent;

/// <summary>One field of a segment: how many bits it takes from a position, and how those bits decode.</summary>
public abstract class AbstractEncodableBitStringDataType
{
    protected AbstractEncodableBitStringDataType(bool hardFailIfMissing)
    {
        HardFailIfMissing = hardFailIfMissing;
    }

    /// <summary>False lets a segment end before this field: it and the fields after it keep their defaults.</summary>
    public bool HardFailIfMissing { get; }

    /// <summary>The stored value itself; a list is the stored list, not a copy.</summary>
    public abstract object? Value { get; }

    /// <summary>The field's own bits, starting at <paramref name="fromIndex"/>; bits that run out raise <see cref="SubstringException"/>.</summary>
    public BitString Substring(BitString bitString, int fromIndex)
    {
        try
        {
            return bitString.Slice(fromIndex, TakenLength(bitString, fromIndex));
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new SubstringException(e);
        }
    }

    public abstract void Decode(BitString bits);

    /// <summary>How many bits the field takes at <paramref name="fromIndex"/>; may peek at them (and run out).</summary>
    protected abstract int TakenLength(BitString bitString, int fromIndex);
}

/// <summary>A field holding a value of type <typeparamref name="T"/>.</summary>
public abstract class AbstractEncodableBitStringDataType<T> : AbstractEncodableBitStringDataType
{
    protected AbstractEncodableBitStringDataType(T value, bool hardFailIfMissing = true) : base(hardFailIfMissing)
    {
        Current = value;
    }

    public override object? Value => Current;

    protected T Current { get; private set; }

    public virtual T GetValue() => Current;

    public sealed override void Decode(BitString bits)
    {
        try
        {
            Current = Read(bits);
        }
        catch (DecodingException e)
        {
            throw new DecodingException(e.Message, e);
        }
    }

    /// <summary>The value the bits hold; bits that cannot hold one raise <see cref="DecodingException"/>.</summary>
    protected abstract T Read(BitString bits);

    private protected static DecodingException Undecodable(string kind, BitString bits) => new($"Undecodable {kind} '{bits}'");
}
