/*
 * Decodes a fixed-width timestamp by adding its tenths of a second, as ticks, to the Unix epoch.
 */
namespace Sawmill.Game.Sdk.Consent;

/// <summary>A point in time as 36 bits of tenths of a second since 1970-01-01 00:00 UTC.</summary>
public sealed class EncodableDatetime : AbstractEncodableBitStringDataType<DateTime>
{
    private const int Width = 36;
    private const long TicksPerDecisecond = TimeSpan.TicksPerSecond / 10;

    public EncodableDatetime(DateTime value) : base(value)
    {
    }

    protected override int TakenLength(BitString bitString, int fromIndex) => Width;

    protected override DateTime Read(BitString bits)
    {
        if (bits.Length != Width) throw Undecodable("Datetime", bits);
        // A stored 10 gives one second past the epoch; the largest 36-bit value lands near the
        // year 4147, within DateTime's range.
        return DateTime.UnixEpoch.AddTicks(bits.ReadUnsigned(0, Width) * TicksPerDecisecond);
    }
}
