/*
 * Decodes an unsigned integer whose width is set, and checked, at construction; the bits 000101
 * give 5.
 */
namespace Sawmill.Game.Sdk.Consent;

/// <summary>An unsigned number of a fixed width, most significant bit first.</summary>
public sealed class EncodableFixedInteger : AbstractEncodableBitStringDataType<int>
{
    /// <summary>
    /// An int has 31 bits besides its sign, so the cast in Read can neither overflow nor turn
    /// negative.
    /// </summary>
    private const int MaxWidth = 31;

    private readonly int _width;

    public EncodableFixedInteger(int width, int value = 0) : base(value)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, MaxWidth);
        _width = width;
    }

    protected override int TakenLength(BitString bitString, int fromIndex) => _width;

    protected override int Read(BitString bits) =>
        bits.Length <= MaxWidth ? (int)bits.ReadUnsigned(0, bits.Length) : throw Undecodable("FixedInteger", bits);
}
