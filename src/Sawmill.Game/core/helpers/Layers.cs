namespace Kelvane.Drovanel.Utils.Helpers;

public static class Layers
{
    public const string DeactivateName = "Deactivate";

    /// <summary>The layer logs taken off the table move to; -1 while no layer has that name.</summary>
    public static int Deactivate => Sawmill.Engine.Layers.NameToLayer(DeactivateName);
}
