namespace Kelvane.Drovanel.Utils.Enums;

/// <summary>The stages of the saw's overheat effect.</summary>
public enum OverheatType : byte
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
    None = 255,
}
