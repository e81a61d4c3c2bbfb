/*
 * Decodes a one-bit flag, where a set bit is true and a slice of another length raises
 * DecodingException.
 */
namespace Sawmill.Game.Sdk.Consent;

public sealed class EncodableBoolean : AbstractEncodableBitStringDataType<bool>
{
    public EncodableBoolean(bool value = false) : base(value)
    {
    }

    protected override int TakenLength(BitString bitString, int fromIndex) => 1;

    protected override bool Read(BitString bits) => bits.Length == 1 ? bits[0] : throw Undecodable("Boolean", bits);
}
