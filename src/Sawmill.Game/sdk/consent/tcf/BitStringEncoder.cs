namespace Sawmill.Game.Sdk.Consent;

/// <summary>Walks a segment's bits field by field, each field taking its bits where the previous one ended.</summary>
public sealed class BitStringEncoder
{
    private BitStringEncoder()
    {
    }

    public static BitStringEncoder Instance { get; } = new();

    /// <summary>Decodes the fields named, in that order; bits left after the last one are filler.</summary>
    public void Decode(BitString bits, IReadOnlyList<string> fieldNames, EncodableBitStringFields fields)
    {
        var index = 0;
        foreach (var name in fieldNames)
        {
            var field = fields.Get(name) ?? throw new DecodingException($"Field not found: '{name}'");
            BitString taken;
            try
            {
                taken = field.Substring(bits, index);
            }
            catch (SubstringException e)
            {
                if (field.HardFailIfMissing) throw new DecodingException($"Unable to decode {name}", e);
                return; // an optional tail: it and what follows keep their defaults
            }
            try
            {
                field.Decode(taken);
            }
            catch (DecodingException e)
            {
                throw new DecodingException($"Unable to decode {name}", e);
            }
            index += taken.Length;
        }
    }
}
