namespace Kelvane.Drovanel.Utils.Data;

/// <summary>One row of a level table; never stored.</summary>
public sealed class GameData
{
    public int Cost;
    public float Multiply;
}
